using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>
/// An RGBA image kept on the CPU (pixel read and write, PNG load and encode). The window
/// renderer uploads it to the GPU on first draw and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by every change so renderers re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Renderer-owned GPU handle.</summary>
    public object? GpuHandle { get; set; }
    /// <summary>True for render targets the renderer draws into (no CPU pixels kept in sync).</summary>
    public bool IsRenderTarget { get; init; }

    public void MarkChanged() => Version++;

    /// <summary>Hands the pixels to the renderer: the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>True once <see cref="Release"/> ran; a released texture draws as nothing new is uploaded for it.</summary>
    public bool IsReleased { get; private set; }

    private static readonly List<object> s_PendingGpuRelease = new();

    /// <summary>
    /// Frees the GPU copy (the renderer unloads it before its next frame). The CPU pixels stay
    /// for whoever still holds the texture; drawing it again uploads a fresh copy.
    /// </summary>
    public void Release()
    {
        IsReleased = true;
        if (GpuHandle == null) return;
        lock (s_PendingGpuRelease) s_PendingGpuRelease.Add(GpuHandle);
        GpuHandle = null;
    }

    /// <summary>GPU handles of released textures, taken by the renderer on the main thread.</summary>
    public static List<object> TakePendingGpuReleases()
    {
        lock (s_PendingGpuRelease)
        {
            if (s_PendingGpuRelease.Count == 0) return [];
            var list = new List<object>(s_PendingGpuRelease);
            s_PendingGpuRelease.Clear();
            return list;
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        Version++;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        Version++;
    }

    /// <summary>Decodes a PNG on the CPU; no window needed.</summary>
    public static Texture2D? FromPng(byte[] data, string name = "") => Decode(data, ".png", name);

    /// <summary>Decodes a PNG or a JPEG, told apart by their first bytes; anything else is none.</summary>
    public static Texture2D? FromImageBytes(byte[] data, string name = "")
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G') return Decode(data, ".png", name);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return Decode(data, ".jpg", name);
        return null;
    }

    private static unsafe Texture2D? Decode(byte[] data, string fileType, string name)
    {
        if (data.Length == 0) return null;
        var img = Raylib.LoadImageFromMemory(fileType, data);
        if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new Texture2D(img.Width, img.Height, bytes, name);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static Texture2D? LoadFile(string path) =>
        File.Exists(path) ? FromPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)) : null;

    public unsafe byte[] EncodePng()
    {
        fixed (byte* p = Pixels)
        {
            var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var type = System.Text.Encoding.ASCII.GetBytes(".png\0");
            fixed (byte* t = type)
            {
                var mem = Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
                if (mem == null || size <= 0) throw new InvalidOperationException("PNG encode failed");
                var result = new byte[size];
                Marshal.Copy((IntPtr)mem, result, 0, size);
                Raylib.MemFree(mem);
                return result;
            }
        }
    }

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());
}
