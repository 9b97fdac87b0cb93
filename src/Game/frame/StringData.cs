namespace Quillmere.Game;

/// <summary>One row of a text table: the code and the text of the current language.</summary>
public class StringData
{
    public int INDEX;
    public string STRING = "";
}
