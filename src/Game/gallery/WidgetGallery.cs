/*
 * Builds one demonstration screen in a single call and keeps no state of its own. Build makes the
 * widget root and atlas, then adds each group of widgets through Obj, MakeSprite, MakeLabel and
 * MakeButton, with positions given as offsets from the parent object. After Build returns, motion
 * comes from components: engine tweens, the particle emitter, the quill's keyframe clip set up by
 * Wiggle, and the two private behaviours. RenderTextureFeed keeps the ribbon texture in the
 * world's draw list, and FillCycle moves the ring and the gauge. Overlap is settled by Depth, both
 * between panels and between widgets within one panel.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Gallery;

/// <summary>
/// A screen that shows every kind of widget in the game's look: sprites of each type, labels
/// with markup in Hangul and Latin, input widgets, a clipped scroll view, tweens, particles, a
/// keyframe animation and a popup over a blurred part of the screen.
/// </summary>
public static class WidgetGallery
{
    /// <summary>Design-screen rectangle (top-left origin) of the Hangul title.</summary>
    public static readonly RectF HangulLabelRect = new(60, 28, 600, 56);

    /// <summary>
    /// Creates the whole gallery and returns the screen object. The popup is attached to the root
    /// next to that object, not under it, so hiding or moving the returned object does not carry
    /// the popup along.
    /// </summary>
    public static SceneObject Build()
    {
        var root = WidgetRoot.Create();
        var atlas = GalleryArt.BuildAtlas();
        var screen = Obj("WidgetGallery", root.Transform);
        var panel = screen.AddComponent<Panel>();
        panel.Depth = 1;

        var back = screen.AddComponent<TextureWidget>();
        back.Texture = GalleryArt.BuildBackdrop();
        // The backdrop fills the 720 by 1280 design area, and depth -10 keeps it under the lamp's
        // glow at -1 as well as the widgets at zero and above.
        back.Width = 720; back.Height = 1280; back.Depth = -10;

        // Title.
        var title = MakeLabel(screen.Transform, "[ffd27a]등불[-] 아래 책방 · 위젯 갤러리", 0, 584, 600, 56, 40, Palette.Paper);
        // The title's box has to agree with HangulLabelRect, which counts from the top-left corner
        // while the widgets count from the centre. Left is 360 - 300 = 60 and top is 640 - 584 -
        // 28 = 28, so moving or resizing the title means changing that rectangle too.
        title.Effect = LabelEffect.Outline8; title.EffectColor = Palette.Night; title.EffectDistance = new Vector2(2, 2);
        MakeLabel(screen.Transform, "[i]The Quill & Mere[/i] — widget gallery", 0, 540, 600, 30, 24, Palette.Mist);

        // Sprites: sliced, tiled, simple, flipped, filled.
        var frame = MakeSprite(screen.Transform, atlas, "frame", -250, 460, 180, 100, SpriteType.Sliced);
        MakeLabel(frame.Transform, "Sliced 틀", 0, 0, 160, 40, 26, Palette.Ink);
        var tiled = MakeSprite(screen.Transform, atlas, "paper", -70, 460, 140, 100, SpriteType.Tiled);
        MakeLabel(tiled.Transform, "Tiled", 0, 0, 120, 40, 26, Palette.Ink);
        var quill = MakeSprite(screen.Transform, atlas, "quill", 50, 460, 56, 70, SpriteType.Simple);
        quill.MakePixelPerfect();
        var quill2 = MakeSprite(screen.Transform, atlas, "quill", 110, 460, 56, 70, SpriteType.Simple);
        quill2.Flip = SpriteFlip.Horizontally;
        // Called once the quill is in place, because Wiggle reads the current position and builds
        // its keys around it.
        Wiggle(quill.SceneObject);
        var window = MakeSprite(screen.Transform, atlas, "window", 190, 460, 60, 80, SpriteType.Filled);
        window.FillDirection = FillDirection.Vertical; window.FillAmount = 0.7f;
        var ring = MakeSprite(screen.Transform, atlas, "ring", 280, 460, 90, 90, SpriteType.Filled);
        ring.FillDirection = FillDirection.Radial360;
        ring.SceneObject.AddComponent<FillCycle>().Target = ring;

        // A render texture drawn by the game (a bookmark ribbon), shown by a texture widget.
        var ribbon = new RenderTexture(64, 96, "ribbon");
        // The commands overlap, so their order matters: the dark body covers y 0 to 80, the
        // lighter band is then painted over its first 16 units, and the pale square takes the last
        // 16, from 80 to 96.
        ribbon.Content.ClearColor = Palette.Night;
        ribbon.Content.Add(new FillRectCommand(new RectF(8, 0, 48, 80), Palette.AmberDeep));
        ribbon.Content.Add(new FillRectCommand(new RectF(8, 0, 48, 16), Palette.Amber));
        ribbon.Content.Add(new FillRectCommand(new RectF(24, 80, 16, 16), Palette.Paper));
        var shown = Obj("Ribbon", screen.Transform, 328, 370).AddComponent<TextureWidget>();
        // Half of the 64 by 96 texture in both directions, which keeps its proportions.
        shown.Texture = ribbon.Texture; shown.Width = 32; shown.Height = 48;
        shown.SceneObject.AddComponent<RenderTextureFeed>().Target = ribbon;

        // Gauge (a progress bar whose fill runs on its own).
        var gaugeBack = MakeSprite(screen.Transform, atlas, "gauge_bg", -100, 370, 420, 30, SpriteType.Sliced);
        var fill = MakeSprite(gaugeBack.Transform, atlas, "gauge_fill", -210, 0, 420, 30, SpriteType.Filled);
        // The pivot sits on the left edge, so the fill is placed at -210, half of the 420 width,
        // to line up with the left end of its background. A change of width needs both numbers
        // changed.
        fill.Pivot = new Vector2(0, 0.5f); fill.Depth = 1;
        var bar = gaugeBack.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fill; bar.Value = 0.62f;
        fill.SceneObject.AddComponent<FillCycle>().Target = fill;
        MakeLabel(screen.Transform, "[b]62%[/b] 책 정리", 200, 370, 200, 30, 24, Palette.Paper);

        // Labels with markup and effects on a dark plate.
        var plate = MakeSprite(screen.Transform, atlas, "plate", 0, 240, 660, 170, SpriteType.Sliced);
        // The 620 by 140 text box leaves a margin of 20 at the sides and 15 above and below inside
        // the 660 by 170 plate.
        var story = MakeLabel(plate.Transform,
            "안개 낀 [ffd27a]호숫가[-]의 [b]활판 책방[/b]을 물려받았다.\n[i]Aunt Hesper[/i] wants it [s]kept[/s] [u]sold[/u] by [c][f2b14c]midsummer[-][/c].",
            0, 0, 620, 140, 28, Palette.Paper);
        story.Overflow = LabelOverflow.ShrinkContent; story.SpacingY = 6;
        story.Effect = LabelEffect.Shadow; story.EffectColor = Palette.Night.WithAlpha(0.8f);

        // Buttons and toggles.
        var open = MakeButton(screen.Transform, atlas, "열기 Open", -220, 100, 220, 80);
        open.SceneObject.AddComponent<ButtonMotion>();
        var closed = MakeButton(screen.Transform, atlas, "닫힘", 10, 100, 160, 80);
        closed.Interactable = false;
        for (var i = 0; i < 3; i++)
        {
            var box = MakeSprite(screen.Transform, atlas, "box", 140 + i * 70, 100, 48, 48, SpriteType.Sliced);
            box.SceneObject.AddComponent<WidgetCollider>();
            var check = MakeSprite(box.Transform, atlas, "check", 0, 0, 40, 40, SpriteType.Simple);
            check.Depth = 1;
            var t = box.SceneObject.AddComponent<Toggle>();
            // The three boxes share group 7, and just the first is set on below, so the group
            // opens with one choice made.
            t.Group = 7; t.Checkmark = check; t.NormalSprite = "box";
            t.Set(i == 0, false);
        }

        // Slider and text input.
        var track = MakeSprite(screen.Transform, atlas, "gauge_bg", -150, 0, 300, 24, SpriteType.Sliced);
        track.SceneObject.AddComponent<WidgetCollider>();
        var trackFill = MakeSprite(track.Transform, atlas, "gauge_fill", -150, 0, 300, 24, SpriteType.Filled);
        // Same arrangement as the gauge: a left pivot at -150, half of the 300 width. Depth 1 puts
        // the fill over the track, and the thumb at 2 goes over both.
        trackFill.Pivot = new Vector2(0, 0.5f); trackFill.Depth = 1;
        var thumb = MakeSprite(track.Transform, atlas, "button", 0, 0, 40, 40, SpriteType.Sliced);
        thumb.Depth = 2;
        var slider = track.SceneObject.AddComponent<Slider>();
        // Foreground and Thumb are assigned before Value, so both are present when 0.4 is set.
        slider.Foreground = trackFill; slider.Thumb = thumb; slider.Value = 0.4f;
        var inputBox = MakeSprite(screen.Transform, atlas, "frame", 170, 0, 300, 64, SpriteType.Sliced);
        inputBox.SceneObject.AddComponent<WidgetCollider>();
        var inputLabel = MakeLabel(inputBox.Transform, "", 0, 0, 270, 40, 26, Palette.Ink);
        var input = inputBox.SceneObject.AddComponent<TextInput>();
        input.Label = inputLabel; input.DefaultText = "이름을 입력하세요"; input.CharacterLimit = 12;

        // A clipped scroll view of chapter rows.
        var listFrame = MakeSprite(screen.Transform, atlas, "plate", -170, -250, 340, 380, SpriteType.Sliced);
        listFrame.SceneObject.AddComponent<WidgetCollider>();
        var view = Obj("ChapterList", screen.Transform, -170, -250);
        var viewPanel = view.AddComponent<Panel>();
        // The rows belong to this panel and the plate behind them to the screen's panel at depth
        // 1, so depth 2 is what draws the rows over the plate.
        viewPanel.Depth = 2;
        // The clip is smaller than the 340 by 380 plate, leaving 10 at each side and 15 at top and
        // bottom, so rows disappear before they reach the plate's border.
        viewPanel.SetClip(320, 350);
        viewPanel.Softness = new Vector2(0, 24);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Vertical;
        // The grid's origin is the centre of its first row. The clip's top is at 175 and a row is
        // 66 high, so a centre at 140 puts the first row's top at 173, just inside.
        var gridObj = Obj("Grid", view.Transform, 0, 140);
        var grid = gridObj.AddComponent<Grid>();
        // A step of 76 leaves a gap of 10 between rows 66 high. Twelve rows take about 912 units
        // against a clip of 350, which is why the list has to scroll.
        grid.CellHeight = 76; grid.MaxPerLine = 1;
        string[] rows = { "도착 Arrival", "호숫가 The Mere", "등대 The Light", "빵집 Bakery", "문서고 Archive", "제지소 The Mill",
            "배 창고 Boat Shed", "한여름 Midsummer", "편지 Letters", "비밀 Secret", "결말 Ending", "에필로그 Epilogue" };
        for (var i = 0; i < rows.Length; i++)
        {
            var row = MakeSprite(gridObj.Transform, atlas, "frame", 0, 0, 300, 66, SpriteType.Sliced);
            row.SceneObject.Name = $"Row{i + 1}";
            row.SceneObject.AddComponent<WidgetCollider>();
            row.SceneObject.AddComponent<Button>();
            // The number is padded to two digits, so the first row reads 01 and the last 12.
            MakeLabel(row.Transform, $"[c97c2a]{i + 1:00}[-]  {rows[i]}", 0, 0, 270, 40, 26, Palette.Ink);
        }

        // The lamp: a bobbing window with fireflies around it.
        var lampObj = Obj("Lamp", screen.Transform, 190, -230);
        var lamp = lampObj.AddComponent<Sprite>();
        lamp.Atlas = atlas; lamp.SpriteName = "window"; lamp.MakePixelPerfect();
        // No size was given to this sprite, so MakePixelPerfect has to supply one from the named
        // art before the enlargement. Done in the other order, the scaling would be lost.
        lamp.Width *= 1.8f; lamp.Height *= 1.8f;
        var bob = lampObj.AddComponent<TweenPosition>();
        // The ends repeat the lamp's x of 190 because they are full positions, not offsets. Their
        // middle, y -225, is where the glow is centred, so a change to one should be matched in
        // the other.
        bob.From = new Vector3(190, -240, 0); bob.To = new Vector3(190, -210, 0);
        bob.Duration = 1.6f; bob.Style = TweenStyle.PingPong; bob.Ease = Ease.EaseInOut;
        var glow = MakeSprite(screen.Transform, atlas, "dot", 190, -225, 260, 260, SpriteType.Simple);
        glow.Color = Palette.Amber.WithAlpha(0.45f); glow.Depth = -1;
        var pulse = glow.SceneObject.AddComponent<TweenAlpha>();
        pulse.From = 0.25f; pulse.To = 0.6f; pulse.Duration = 1.2f; pulse.Style = TweenStyle.PingPong;
        var sparks = Obj("Fireflies", screen.Transform, 190, -300).AddComponent<ParticleEmitter>();
        sparks.Atlas = atlas; sparks.SpriteName = "dot"; sparks.Loop = true; sparks.Rate = 14;
        sparks.Gravity = new Vector2(0, 30); sparks.Speed = new Vector2(30, 80); sparks.Spread = 120;
        sparks.Lifetime = new Vector2(1.5f, 3f); sparks.StartSize = 22; sparks.EndSize = 6;
        sparks.StartColor = Color.FromRgba(0xff, 0xe2, 0x9a); sparks.EndColor = Palette.Amber.WithAlpha(0);
        sparks.Depth = 3;
        sparks.Bursts.Add((0f, 20));
        // Runs the emitter ahead so the fireflies are already in the air when the screen first
        // shows. It comes after the settings and the burst because it uses them, and 1.2 is below
        // the shortest lifetime of 1.5, so the opening burst of 20 is still alive.
        sparks.Simulate(1.2f);

        // A popup over a blurred strip of the screen.
        var popup = Obj("Popup", root.Transform, 0, -500);
        var popPanel = popup.AddComponent<Panel>();
        // Depth 10 lifts the popup over the screen's panel at 1 and the scroll view's at 2.
        popPanel.Depth = 10;
        var blur = popup.AddComponent<BlurBackdrop>();
        // Centred at y -500, the strip runs from -650 to -350. The list's plate ends at -440, so
        // its foot lies behind the blur and gives it something to show.
        blur.Width = 720; blur.Height = 300; blur.Color = Color.FromRgba(0xc8, 0xd2, 0xea);
        var card = MakeSprite(popup.Transform, atlas, "frame", 0, -20, 600, 180, SpriteType.Sliced);
        card.Alpha = 0.92f;
        MakeLabel(card.Transform, "[b]Hesper[/b]: 한여름까지 가게를 팔 거니?", 0, 40, 580, 40, 28, Palette.Ink);
        MakeButton(card.Transform, atlas, "지키기 Keep", -140, -35, 220, 70);
        MakeButton(card.Transform, atlas, "팔기 Sell", 140, -35, 220, 70);
        return screen;
    }

    /// <summary>
    /// The position is set after the parent, so x and y are measured from the parent's origin.
    /// </summary>
    private static SceneObject Obj(string name, Transform parent, float x = 0, float y = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    /// <summary>
    /// Names the object after its sprite and leaves Depth untouched, so a caller that stacks
    /// sprites in one panel must set the depth itself.
    /// </summary>
    private static Sprite MakeSprite(Transform parent, Atlas atlas, string sprite, float x, float y, float w, float h, SpriteType type)
    {
        var s = Obj(sprite, parent, x, y).AddComponent<Sprite>();
        s.Atlas = atlas; s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h;
        return s;
    }

    /// <summary>
    /// Depth 5 keeps text over the sprites, which stay at 3 or below in this gallery. ShrinkContent
    /// makes long text fit the given box instead of growing out of it.
    /// </summary>
    private static Label MakeLabel(Transform parent, string text, float x, float y, float w, float h, int size, Color color)
    {
        var l = Obj("Label", parent, x, y).AddComponent<Label>();
        l.Width = w; l.Height = h; l.FontSize = size; l.Color = color; l.Text = text; l.Depth = 5;
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    /// <summary>
    /// Builds the face, its collider and the button on one object, with the caption as a child. The
    /// caption's box is inset by 30 and 24, so a 220 by 80 button gives its text 190 by 56.
    /// </summary>
    private static Button MakeButton(Transform parent, Atlas atlas, string text, float x, float y, float w, float h)
    {
        var s = MakeSprite(parent, atlas, "button", x, y, w, h, SpriteType.Sliced);
        s.Depth = 2;
        s.SceneObject.AddComponent<WidgetCollider>();
        var b = s.SceneObject.AddComponent<Button>();
        b.PressedSprite = "button_pressed";
        var l = MakeLabel(s.Transform, text, 0, 0, w - 30, h - 24, 28, Palette.Ink);
        l.Depth = 6;
        return b;
    }

    /// <summary>
    /// Adds a looping 1.2 second clip whose first and last keys are equal, so the loop restarts
    /// without a jump. The position keys are absolute: a quill at (50, 460) swings to (56, 462) and
    /// back, and moving the object later would be overridden by the clip.
    /// </summary>
    private static void Wiggle(SceneObject o)
    {
        var anim = o.AddComponent<KeyframeAnimator>();
        var p = o.Transform.LocalPosition;
        anim.AddClip(new AnimationClip("write", 1.2f) { Loop = true }
            .Add(new AnimationTrack("", AnimatedProperty.Rotation, (0, new Vector3(0, 0, -8)), (0.6f, new Vector3(0, 0, 8)), (1.2f, new Vector3(0, 0, -8))))
            .Add(new AnimationTrack("", AnimatedProperty.Position, (0, p), (0.6f, p + new Vector3(6, 2, 0)), (1.2f, p))));
        // Must be the name given to the clip above, or there is nothing to start.
        anim.AutoPlay = "write";
    }

    /// <summary>Hands the frame's draw list a render texture to draw before the screen.</summary>
    private sealed class RenderTextureFeed : Behaviour
    {
        public RenderTexture? Target;

        /// <summary>
        /// Adds the target just when the list does not hold it yet, so a list that still has it
        /// gets no second entry. Without a target, or while the object is in no world, nothing is
        /// done.
        /// </summary>
        protected override void LateUpdate()
        {
            var list = SceneObject.World?.DrawList;
            if (Target != null && list != null && !list.RenderTextures.Contains(Target)) list.RenderTextures.Add(Target);
        }
    }

    /// <summary>Runs a filled sprite's amount round and round (the gallery's moving gauges).</summary>
    private sealed class FillCycle : Behaviour
    {
        public Sprite? Target;
        /// <summary>
        /// Starts part of the way round, so the gauges do not open empty. Both instances begin at
        /// the same value and therefore run in step.
        /// </summary>
        private float _t = 0.3f;

        /// <summary>
        /// The counter climbs 0.2 a second and wraps at 1.2, a cycle of six seconds. The amount is
        /// capped at 1, so the sprite fills for five seconds, stays full for one (a counter of 1.1
        /// still gives 1) and then drops to empty.
        /// </summary>
        protected override void Update()
        {
            if (Target == null) return;
            _t = (_t + Time.DeltaTime * 0.2f) % 1.2f;
            Target.FillAmount = Math.Min(1, _t);
        }
    }
}
