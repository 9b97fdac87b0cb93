using System.IO.Hashing;
using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// A 64-bit digest of what a draw list would put on screen: every command, every vertex, the version of
/// every texture drawn and the off-screen targets still to draw. Two frames with the same digest look the
/// same, so the window can show the last one again instead of drawing it.
/// </summary>
public sealed class FrameFingerprint
{
    private readonly XxHash64 _hash = new();

    public ulong Of(DrawList list, int width, int height)
    {
        _hash.Reset();
        Add(width); Add(height);
        Add(list.ClearColor);
        foreach (var rt in list.RenderTextures)
            if (rt.Dirty) { Add(1); Add(RuntimeHelpers(rt)); }
        foreach (var c in list.Commands)
        {
            switch (c)
            {
                case MeshCommand m:
                    Add(2);
                    Add(RuntimeHelpers(m.Texture)); Add(m.Texture.Version);
                    if (m.Clip is { } clip) Add(clip); else Add(0);
                    _hash.Append(MemoryMarshal.AsBytes(m.Vertices.Span));
                    break;
                case FillRectCommand f:
                    Add(3); Add(f.Rect); Add(f.Color);
                    break;
                case BlurCommand b:
                    Add(4); Add(b.Rect); Add(b.Tint); Add(b.Passes);
                    break;
                default:
                    // A command this digest does not know could change unseen: never call such a frame still.
                    Add(5); Add(Environment.TickCount64);
                    break;
            }
        }
        return _hash.GetCurrentHashAsUInt64();
    }

    private static int RuntimeHelpers(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    private void Add<T>(T value) where T : unmanaged => _hash.Append(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)));
}
