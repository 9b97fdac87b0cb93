namespace Quillmere.Engine.Assets;

/// <summary>
/// Bundle and manifest names arrive from the network and become cache file names,
/// so only plain names pass: letters, digits, '.', '_' and '-', never "." or "..".
/// </summary>
public static class BundleName
{
    public const int MaxLength = 128;

    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name == "." || name == "..") return false;
        foreach (var c in name)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The last path segment of a URL (what a bundle request is cached under).</summary>
    public static string FromUrl(string url)
    {
        var s = url;
        var cut = s.IndexOfAny(['?', '#']);
        if (cut >= 0) s = s[..cut];
        var slash = s.LastIndexOf('/');
        return slash >= 0 ? s[(slash + 1)..] : s;
    }
}
