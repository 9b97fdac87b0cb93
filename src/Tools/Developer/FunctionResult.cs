using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>The end of one cloud-function call: the reply text as it came, its object when it is one, and whether it failed.</summary>
public sealed record FunctionResult(bool IsError, string Text, JsonObject? Reply);
