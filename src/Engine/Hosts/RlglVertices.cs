using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// The three per-vertex calls of raylib's immediate mode, declared without the GC transition: they only
/// write into raylib's current batch (the caller makes room first), and a text-heavy frame makes tens of
/// thousands of them, where the ordinary transition cost as much as the drawing.
/// </summary>
internal static class RlglVertices
{
    private const string Lib = Raylib_cs.Raylib.NativeLibName;

    [DllImport(Lib, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Lib, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);

    [DllImport(Lib, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);
}
