namespace Quillmere.Game;

/// <summary>The text codes of one diary profile, set on the diary screen's template.</summary>
public class DiaryProfileData
{
    public int TextOfComment;
    public int TextOfName;
    public int TextOfNobility;
    public int TextOfHeight;
}
