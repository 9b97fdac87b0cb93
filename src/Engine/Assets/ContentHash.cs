using System.Globalization;
using System.IO.Hashing;

namespace Quillmere.Engine.Assets;

/// <summary>128-bit content hash of a bundle file (XxHash128), written as 32 lower-case hex digits.</summary>
public static class ContentHash
{
    public static UInt128 Compute(ReadOnlySpan<byte> data) => XxHash128.HashToUInt128(data);

    public static string ToHex(UInt128 hash) => hash.ToString("x32", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out UInt128 hash)
    {
        hash = UInt128.Zero;
        if (text == null || text.Length != 32) return false;
        foreach (var c in text)
            if (!Uri.IsHexDigit(c)) return false;
        return UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out hash);
    }

    /// <summary>The hash of a hex text, or zero when the text is not one.</summary>
    public static UInt128 Parse(string? text) => TryParse(text, out var h) ? h : UInt128.Zero;
}
