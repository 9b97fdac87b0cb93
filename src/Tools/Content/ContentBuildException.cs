namespace Quillmere.Tools.Content;

/// <summary>A content build error meant for the person running the build.</summary>
public sealed class ContentBuildException(string message) : Exception(message);
