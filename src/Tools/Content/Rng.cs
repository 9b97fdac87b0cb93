namespace Quillmere.Tools.Content;

/// <summary>A small seeded generator (xorshift64*) so generated art and sound never depend on the runtime's Random.</summary>
internal sealed class Rng
{
    ulong _s;

    public Rng(ulong seed) { _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed; }

    public static Rng FromName(string name)
    {
        ulong h = 1469598103934665603UL;
        foreach (var c in name) { h ^= c; h *= 1099511628211UL; }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public int Next(int lo, int hi) => lo + (int)(NextDouble() * (hi - lo));
}
