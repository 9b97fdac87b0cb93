namespace Quillmere.Tools.Developer;

/// <summary>A refusal or failure the tools report in one line and end with a non-zero exit.</summary>
public sealed class ToolException(string message) : Exception(message);
