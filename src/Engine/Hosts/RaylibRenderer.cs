using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmere.Engine;

/// <summary>Draws a frame's draw list into the design render texture with raylib.</summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly Dictionary<Type, Action<DrawCommand>> _handlers = new();

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
    }

    public RaylibRenderer()
    {
        Register<FillRectCommand>(c =>
            Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), ToRl(c.Color)));
    }

    /// <summary>Adds (or replaces) how a kind of command is drawn; the widget toolkit adds its own.</summary>
    public void Register<T>(Action<T> draw) where T : DrawCommand => _handlers[typeof(T)] = c => draw((T)c);

    public void Render(DrawList list)
    {
        Raylib.ClearBackground(ToRl(list.ClearColor));
        foreach (var c in list.Commands)
        {
            if (_handlers.TryGetValue(c.GetType(), out var h)) h(c);
        }
    }

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The GPU copy of a texture, uploaded on first use and after each change.</summary>
    public static RlTexture Upload(Texture2D tex)
    {
        if (tex.GpuHandle is GpuTexture g)
        {
            if (g.Version != tex.Version && !tex.IsRenderTarget)
            {
                Raylib.UpdateTexture(g.Texture, tex.Pixels);
                g.Version = tex.Version;
            }
            return g.Texture;
        }
        RlTexture t;
        unsafe
        {
            fixed (byte* p = tex.Pixels)
            {
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(img);
            }
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        tex.GpuHandle = new GpuTexture { Texture = t, Version = tex.Version };
        return t;
    }

    /// <summary>Wraps a render target's texture so commands can draw it like any texture.</summary>
    public static void BindRenderTarget(Texture2D tex, RlTexture gpu) =>
        tex.GpuHandle = new GpuTexture { Texture = gpu, Version = tex.Version };

    public static Vector2 V(float x, float y) => new(x, y);
}
