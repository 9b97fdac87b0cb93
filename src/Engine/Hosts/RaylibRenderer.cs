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
        public int Context;
    }

    private static int s_Context;

    /// <summary>A new window has its own GL context: textures uploaded into an earlier one are uploaded again.</summary>
    public static void NewContext() => s_Context++;

    public RaylibRenderer()
    {
        Register<FillRectCommand>(c =>
            Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), ToRl(c.Color)));
        Register<MeshCommand>(DrawMesh);
        Register<BlurCommand>(DrawBlur);
    }

    /// <summary>The design render texture the host draws the frame into (the blur reads it back).</summary>
    public RenderTexture2D? DesignTarget
    {
        get => _designTarget;
        set
        {
            // The blur's half-size targets are made for one screen size.
            if (_blur != null && (value is not { } t || t.Texture.Width != _designTarget?.Texture.Width || t.Texture.Height != _designTarget?.Texture.Height))
            {
                _blur.Unload();
                _blur = null;
            }
            _designTarget = value;
        }
    }

    private RenderTexture2D? _designTarget;
    private PixelRect? _scissor;
    private PixelRect? _region;
    private BlurPass? _blur;

    /// <summary>Adds (or replaces) how a kind of command is drawn; the widget toolkit adds its own.</summary>
    public void Register<T>(Action<T> draw) where T : DrawCommand => _handlers[typeof(T)] = c => draw((T)c);

    public void Render(DrawList list) => Render(list, null);

    /// <summary>
    /// Draws the list; with a region, only there (cleared and drawn again, every command cut to it), which gives
    /// the whole frame when nothing outside it changed since the target last held the frame.
    /// </summary>
    public void Render(DrawList list, RectF? region)
    {
        foreach (var h in Texture2D.TakePendingGpuReleases())
            if (h is GpuTexture g && g.Context == s_Context) Raylib.UnloadTexture(g.Texture);
        _region = null;
        if (list.RenderTextures.Count > 0) RenderOffscreen(list);
        _region = region is { } r ? Pixels(r) : null;
        if (_region != null) SetScissor(null);
        Raylib.ClearBackground(ToRl(list.ClearColor));
        // Flipped and slanted quads wind either way.
        Rlgl.DisableBackfaceCulling();
        BeginTargetBlend();
        foreach (var c in list.Commands)
        {
            // Only widget batches carry a clip; anything else draws unclipped.
            if (c is not MeshCommand) SetScissor(null);
            if (_handlers.TryGetValue(c.GetType(), out var h)) h(c);
        }
        _region = null;
        SetScissor(null);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Colour blends as usual, alpha adds up towards 255 instead of falling below it, so a render
    /// texture drawn again (blur, snapshots) keeps its opacity.
    /// </summary>
    private static void BeginTargetBlend()
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void RenderOffscreen(DrawList list)
    {
        var active = DesignTarget;
        var pending = list.RenderTextures.Where(r => r.Dirty).ToList();
        if (pending.Count == 0) return;
        if (active != null) { Rlgl.DrawRenderBatchActive(); Raylib.EndTextureMode(); }
        foreach (var rt in pending)
        {
            if (rt.GpuTarget is not RenderTexture2D target)
            {
                target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                rt.GpuTarget = target;
                BindRenderTarget(rt.Texture, target.Texture);
            }
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ToRl(rt.Content.ClearColor));
            BeginTargetBlend();
            foreach (var c in rt.Content.Commands)
            {
                if (c is not MeshCommand) SetScissor(null);
                if (_handlers.TryGetValue(c.GetType(), out var h)) h(c);
            }
            SetScissor(null);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            rt.Dirty = false;
        }
        if (active is { } a) Raylib.BeginTextureMode(a);
    }

    private void SetScissor(RectF? r)
    {
        var want = r is { } c ? Pixels(c) : (PixelRect?)null;
        // Drawing a region only: nothing may reach past it, where the target keeps the last frame.
        if (_region is { } d) want = want is { } w ? w.Intersect(d) : d;
        if (want == _scissor) return;
        Rlgl.DrawRenderBatchActive();
        if (want is { } p) Raylib.BeginScissorMode(p.X, p.Y, p.Width, p.Height);
        else Raylib.EndScissorMode();
        _scissor = want;
    }

    private readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public PixelRect Intersect(PixelRect o)
        {
            var x = Math.Max(X, o.X); var y = Math.Max(Y, o.Y);
            var r = Math.Min(X + Width, o.X + o.Width); var b = Math.Min(Y + Height, o.Y + o.Height);
            return new PixelRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
        }
    }

    // A clip's pixels, rounded outwards (a pixel more each way, so soft edges are not cut short).
    private static PixelRect Pixels(RectF c) =>
        new((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width) + 1, (int)MathF.Ceiling(c.Height) + 1);

    private void DrawMesh(MeshCommand c)
    {
        SetScissor(c.Clip);
        var tex = Upload(c.Texture);
        var v = c.Vertices.Span;
        // Render textures are stored upside down: flip their V.
        var flip = c.Texture.IsRenderTarget;
        const int chunk = 256;
        for (var q = 0; q < v.Length; q += chunk * 4)
        {
            var n = Math.Min(chunk * 4, v.Length - q);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = q; i < q + n; i++)
            {
                ref readonly var p = ref v[i];
                RlglVertices.Color4ub(p.R, p.G, p.B, p.A);
                RlglVertices.TexCoord2f(p.U, flip ? 1 - p.V : p.V);
                RlglVertices.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawBlur(BlurCommand c)
    {
        if (DesignTarget is not { } target) return;
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _blur ??= new BlurPass(target.Texture.Width / 2, target.Texture.Height / 2);
        var result = _blur.Run(target.Texture, Math.Max(1, c.Passes));
        Raylib.BeginTextureMode(target);
        BeginTargetBlend();
        // The blurred copy is half size and upside down; take the part under the backdrop.
        var sx = result.Width / (float)target.Texture.Width;
        var sy = result.Height / (float)target.Texture.Height;
        var src = new Rectangle(c.Rect.X * sx, (target.Texture.Height - c.Rect.Y - c.Rect.Height) * sy, c.Rect.Width * sx, -c.Rect.Height * sy);
        Raylib.DrawTexturePro(result, src, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, ToRl(c.Tint));
    }

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>The GPU copy of a texture, uploaded on first use and after each change.</summary>
    public static RlTexture Upload(Texture2D tex)
    {
        if (tex.GpuHandle is GpuTexture g && g.Context == s_Context)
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
        tex.GpuHandle = new GpuTexture { Texture = t, Version = tex.Version, Context = s_Context };
        return t;
    }

    /// <summary>Wraps a render target's texture so commands can draw it like any texture.</summary>
    public static void BindRenderTarget(Texture2D tex, RlTexture gpu) =>
        tex.GpuHandle = new GpuTexture { Texture = gpu, Version = tex.Version, Context = s_Context };

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>Two-pass Gaussian blur into half-size render textures.</summary>
internal sealed class BlurPass
{
    private const string Vertex = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
uniform mat4 mvp; out vec2 uv; out vec4 tint;
void main() { uv = vertexTexCoord; tint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    private const string Fragment = @"#version 330
in vec2 uv; in vec4 tint; uniform sampler2D texture0; uniform vec2 direction; out vec4 finalColor;
void main() {
    float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec4 c = texture(texture0, uv) * w[0];
    for (int i = 1; i < 5; i++) {
        c += texture(texture0, uv + direction * float(i)) * w[i];
        c += texture(texture0, uv - direction * float(i)) * w[i];
    }
    finalColor = vec4(c.rgb, 1.0);
}";

    private readonly Shader _shader;
    private readonly int _dirLoc;
    private readonly RenderTexture2D _a, _b;

    public BlurPass(int width, int height)
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _dirLoc = Raylib.GetShaderLocation(_shader, "direction");
        _a = Raylib.LoadRenderTexture(width, height);
        _b = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
    }

    public void Unload()
    {
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        Raylib.UnloadShader(_shader);
    }

    public RlTexture Run(RlTexture source, int passes)
    {
        var w = _a.Texture.Width; var h = _a.Texture.Height;
        var src = source;
        for (var p = 0; p < passes; p++)
        {
            Draw(src, _a, new Vector2(1.5f / w, 0), src.Width, src.Height);
            Draw(_a.Texture, _b, new Vector2(0, 1.5f / h), w, h);
            src = _b.Texture;
        }
        return _b.Texture;
    }

    private void Draw(RlTexture src, RenderTexture2D dst, Vector2 dir, int sw, int sh)
    {
        Raylib.BeginTextureMode(dst);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _dirLoc, dir, ShaderUniformDataType.Vec2);
        // Same orientation in and out: both are render textures (stored upside down).
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, sw, sh), new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height),
            Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }
}
