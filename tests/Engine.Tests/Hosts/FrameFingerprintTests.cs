/*
 * Checks that frames which look alike share a digest and that each visible difference changes it.
 * Frame builds new commands and vertices on every call, so equal digests must come from the
 * contents and not from object identity.
 */
namespace Quillmere.Engine.Tests.Hosts;

/// <summary>The digest by which the window decides a frame looks like the last one and need not be drawn.</summary>
public class FrameFingerprintTests
{
    /// <summary>
    /// Shared between frames, since a new atlas for each frame could itself count as another
    /// texture. Both have the same size, so size cannot tell them apart.
    /// </summary>
    private static readonly Texture2D s_Atlas = new(4, 4, "atlas");
    private static readonly Texture2D s_Other = new(4, 4, "other");

    private static DrawList Frame(uint rgba = 0xFFFFFFFF, float x = 10, Texture2D? texture = null, RectF? clip = null, bool dirtyTarget = false)
    {
        var list = new DrawList();
        var vertices = new VertexBuffer();
        // The corners run around the quad: for x = 10 they are (10,0), (10,8), (18,8) and (18,0).
        foreach (var (vx, vy) in new[] { (x, 0f), (x, 8f), (x + 8, 8f), (x + 8, 0f) }) vertices.Add(new Vertex(vx, vy, 0, 0, rgba));
        list.Add(new FillRectCommand(new RectF(0, 0, 720, 1280), Color.Black));
        list.Add(new MeshCommand(texture ?? s_Atlas, vertices, clip, 0));
        if (dirtyTarget) list.RenderTextures.Add(new RenderTexture(8, 8));
        return list;
    }

    /// <summary>
    /// Each entry differs from the default frame in one respect, and by little where it can: one
    /// bit of colour, or half a unit of x.
    /// </summary>
    public static TheoryData<string, Func<DrawList>> Changes => new()
    {
        { "a quad's colour", () => Frame(rgba: 0xFFFFFFFE) },
        { "a quad's place", () => Frame(x: 10.5f) },
        { "another texture", () => Frame(texture: s_Other) },
        { "a clip", () => Frame(clip: new RectF(0, 0, 100, 100)) },
        { "an off-screen target to draw", () => Frame(dirtyTarget: true) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_on_screen_changes_the_digest(string what, Func<DrawList> changed)
    {
        var digest = new FrameFingerprint();
        var still = digest.Of(Frame(), 720, 1280);
        // The same instance is asked again, so nothing from the first call may leak into the
        // second result.
        Assert.Equal(still, digest.Of(Frame(), 720, 1280));
        Assert.True(still != digest.Of(changed(), 720, 1280), $"{what} left the digest as it was");
    }

    [Fact]
    public void A_texture_changed_in_place_and_a_new_screen_size_change_the_digest()
    {
        var texture = new Texture2D(4, 4, "video");
        var digest = new FrameFingerprint();
        var before = digest.Of(Frame(texture: texture), 720, 1280);
        // The texture object and the draw list contents stay the same, so this mark is all that
        // can change the digest.
        texture.MarkChanged();
        Assert.NotEqual(before, digest.Of(Frame(texture: texture), 720, 1280));
        // The lists are equal and only the height differs, 1280 against 1560.
        Assert.NotEqual(digest.Of(Frame(), 720, 1280), digest.Of(Frame(), 720, 1560));
    }
}
