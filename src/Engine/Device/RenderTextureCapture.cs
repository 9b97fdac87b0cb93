using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmere.Engine.Device;

/// <summary>Reads the window's design render target back into a CPU texture for screenshots.</summary>
public static class RenderTextureCapture
{
    public static unsafe Texture2D? Read(RenderTexture2D target)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
        try
        {
            // Render textures are stored upside down.
            Raylib.ImageFlipVertical(ref img);
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new Texture2D(img.Width, img.Height, bytes, "screenshot");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
