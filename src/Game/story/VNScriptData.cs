namespace Quillmere.Game;

/// <summary>A script line (texts by language and speech settings); the story player defines its fields.</summary>
public class VNScriptData
{
}
