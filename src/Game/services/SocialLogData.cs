namespace Quillmere.Game;

/// <summary>An app event waiting in the social queue.</summary>
public class SocialLogData
{
    public string NAME = "";
    public float VALUE;
    public Dictionary<string, object>? PARAMS;
}
