namespace Quillmere.Game;

/// <summary>Form fields and headers of a packet; having one turns its request into a form POST.</summary>
public sealed class PacketForm
{
    public List<KeyValuePair<string, string>> Fields { get; } = new();
    public Dictionary<string, string> Headers { get; } = new(StringComparer.Ordinal);

    public void AddField(string key, string value) => Fields.Add(new(key, value));
}
