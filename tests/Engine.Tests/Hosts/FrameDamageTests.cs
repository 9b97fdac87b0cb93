namespace Quillmere.Engine.Tests.Hosts;

/// <summary>How the window tells a frame that looks like the last one, and the part of one that changed, from the draw list.</summary>
public class FrameDamageTests
{
    private static readonly Texture2D s_Atlas = new(4, 4, "atlas");
    private static readonly Texture2D s_Other = new(4, 4, "other");

    /// <summary>A backdrop, then a batch of ten 8-unit quads in a row from <paramref name="x"/>; <paramref name="change"/> edits one of them.</summary>
    private static DrawList Frame(uint rgba = 0xFFFFFFFF, float x = 10, Texture2D? texture = null, RectF? clip = null, bool dirtyTarget = false,
        int changedQuad = -1, float changedX = 0, bool blur = false, DrawCommand? inserted = null)
    {
        var list = new DrawList();
        var vertices = new VertexBuffer();
        for (var q = 0; q < 10; q++)
        {
            var qx = q == changedQuad ? changedX : x + q * 20;
            foreach (var (vx, vy) in new[] { (qx, 100f), (qx, 108f), (qx + 8, 108f), (qx + 8, 100f) }) vertices.Add(new Vertex(vx, vy, 0, 0, rgba));
        }
        list.Add(new FillRectCommand(new RectF(0, 0, 720, 1280), Color.Black));
        if (inserted != null) list.Add(inserted);
        list.Add(new MeshCommand(texture ?? s_Atlas, vertices, clip, 0));
        list.Add(new FillRectCommand(new RectF(600, 1200, 50, 50), Color.White));
        if (blur) list.Add(new BlurCommand(new RectF(0, 0, 720, 640), Color.White, 1));
        if (dirtyTarget) list.RenderTextures.Add(new RenderTexture(8, 8));
        return list;
    }

    private static (FrameChange change, RectF region) After(DrawList first, DrawList second, int height = 1280)
    {
        var damage = new FrameDamage();
        Assert.Equal(FrameChange.Whole, damage.Compare(first, 720, 1280, out _));
        damage.Commit();
        var change = damage.Compare(second, 720, height, out var region);
        return (change, region);
    }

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
    public void Any_change_on_screen_is_drawn(string what, Func<DrawList> changed)
    {
        Assert.Equal(FrameChange.Same, After(Frame(), Frame()).change);
        Assert.True(After(Frame(), changed()).change != FrameChange.Same, $"{what} was taken for a still frame");
    }

    [Fact]
    public void A_texture_changed_in_place_and_a_new_screen_size_are_drawn()
    {
        var texture = new Texture2D(4, 4, "video");
        var damage = new FrameDamage();
        damage.Compare(Frame(texture: texture), 720, 1280, out _);
        damage.Commit();
        texture.MarkChanged();
        Assert.NotEqual(FrameChange.Same, damage.Compare(Frame(texture: texture), 720, 1280, out _));
        Assert.Equal(FrameChange.Whole, After(Frame(), Frame(), height: 1560).change);
    }

    [Fact]
    public void One_quad_moving_in_a_batch_damages_its_old_and_new_place_only()
    {
        // Quad 3 sits at x 70..78; it moves to 300..308.
        var (change, region) = After(Frame(), Frame(changedQuad: 3, changedX: 300));
        Assert.Equal(FrameChange.Part, change);
        Assert.True(region.X <= 70 && region.Right >= 308 && region.Y <= 100 && region.Bottom >= 108, $"{region} misses the quad");
        // Nothing below the row of quads: the white square at the bottom is left alone.
        Assert.True(region.Bottom < 200, $"{region} reaches past the quads");
    }

    [Fact]
    public void A_command_put_in_between_damages_its_own_bounds_not_those_after_it()
    {
        var (change, region) = After(Frame(), Frame(inserted: new FillRectCommand(new RectF(400, 500, 20, 30), Color.White)));
        Assert.Equal(FrameChange.Part, change);
        Assert.True(region.X <= 400 && region.Right >= 420 && region.Y <= 500 && region.Bottom >= 530, $"{region}");
        Assert.True(region.Width < 40 && region.Height < 50, $"{region} is more than the new rectangle");
    }

    [Fact]
    public void A_change_off_the_screen_leaves_the_frame_still()
    {
        // The lobby keeps its other pages beside the screen: their changes are not seen.
        var (change, _) = After(Frame(changedQuad: 3, changedX: -900), Frame(changedQuad: 3, changedX: -1200));
        Assert.Equal(FrameChange.Same, change);
    }

    public static TheoryData<string, Func<DrawList>, Func<DrawList>> WholeChanges => new()
    {
        // A blur reads what lies around the place it shows: drawing a part again would blur stale pixels.
        { "a change under a blur", () => Frame(blur: true), () => Frame(blur: true, changedQuad: 3, changedX: 300) },
        { "a change over most of the screen", () => Frame(), () => Frame(inserted: new FillRectCommand(new RectF(0, 0, 720, 1000), Color.White)) },
    };

    [Theory]
    [MemberData(nameof(WholeChanges))]
    public void Some_changes_are_drawn_whole(string what, Func<DrawList> first, Func<DrawList> second)
    {
        Assert.True(After(first(), second()).change == FrameChange.Whole, what);
        // Unchanged, a blurred frame is still all the same.
        Assert.Equal(FrameChange.Same, After(first(), first()).change);
    }

    [Fact]
    public void Without_a_committed_frame_or_after_a_reset_the_frame_is_drawn_whole()
    {
        var damage = new FrameDamage();
        Assert.Equal(FrameChange.Whole, damage.Compare(Frame(), 720, 1280, out _));
        // Compared but never shown: still nothing to compare with.
        Assert.Equal(FrameChange.Whole, damage.Compare(Frame(), 720, 1280, out _));
        damage.Commit();
        Assert.Equal(FrameChange.Same, damage.Compare(Frame(), 720, 1280, out _));
        damage.Reset();
        Assert.Equal(FrameChange.Whole, damage.Compare(Frame(), 720, 1280, out _));
    }
}
