/*
 * Feeds rows of character entries to the character layer and checks the slots it fills: position,
 * pictures, effects, tints, blinking and mouth movement. Show hands a row to UpdateUI with a
 * callback that raises _ended, and the tests read the resulting slots from the fixture. Rows
 * without a running effect end inside Show; timed ones need the fixture's host to step frames, or
 * FinishDirection to cut them short. Tests that show a second row rely on the slots coming back
 * from a pool, so they check what the first row left behind.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.Tests.Characters.CharacterFixture;
using E = Quillmere.Game.VNCharacterData.kEFFECT;
using P = Quillmere.Game.VNCharacterData.kPOSITION;

namespace Quillmere.Game.Tests.Characters;

/// <summary>The character layer and its slots: rows of characters, costumes and accessories, effects, tints, blinking and talking.</summary>
public class CharacterLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case and disposes it afterwards, so
    /// the fixture and the counter below start fresh each time.
    /// </summary>
    private readonly CharacterFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts end callbacks over all rows of one test, so after a second row the expected value is
    /// 2, not 1.
    /// </summary>
    private int _ended;

    /// <summary>
    /// Called without arguments this passes an empty list, not null, which is how the empty row is
    /// made.
    /// </summary>
    private void Show(params VNCharacterData[] list) => _f.Layer.UpdateUI(list.ToList(), 0, () => _ended++);

    /// <summary>
    /// Fails unless exactly one slot is on stage. It reads the fixture again on every use, so a
    /// test that must follow one slot through time keeps it in a local.
    /// </summary>
    private FixtureSlot Only => Assert.Single(_f.Slots);

    // ---- rows ----

    [Fact]
    public void An_empty_row_clears_the_stage_and_ends_at_once_without_running()
    {
        // This row has no effects and ends at once, which gives the first of the two end callbacks
        // expected below.
        Show(Entry(2), Entry(3, position: P.Left));
        Assert.Equal(2, _f.Slots.Count);
        var flags = 0;
        // Subscribed after the first row, so the count covers the empty row alone: its callback
        // must run without the finish event being raised.
        UIBaseVNLayer.OnFinishDirectionEvent += () => flags++;
        Show();
        Assert.Empty(_f.Layer.m_List);
        Assert.False(_f.Layer.CacheGameObject.ActiveSelf);
        Assert.Equal(2, _ended);
        Assert.Equal(0, flags);
    }

    [Fact]
    public void Characters_without_effects_end_the_row_before_the_update_returns()
    {
        // Passing no effect leaves nothing to wait for, so the callback has already run when Show
        // returns and no frame is stepped here.
        Show(Entry(2), Entry(3, position: P.Left), Entry(5, position: P.Right));
        Assert.Equal(1, _ended);
        Assert.False(_f.Layer.EnableDirection);
        Assert.Equal(new[] { 2, 3, 5 }, _f.Slots.Select(s => s.Data!.CODE));
        // Each slot stands at its stage position; the body tops of all three line up.
        Assert.Equal(new[] { 0f, -190f, 190f }, _f.Slots.Select(s => s.CacheTransform.LocalPosition.X));
        Assert.All(_f.Slots, s => Assert.Equal(UICharacterSlot.kBODY_TOP, s.m_TextureOfBody!.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Every_row_rebuilds_its_characters_from_the_pool_and_two_entries_of_one_code_are_two_characters()
    {
        // Both entries have code 2 and differ in face and position, so a lookup by code alone
        // would merge them into one slot.
        Show(Entry(2), Entry(2, face: 2, position: P.Right));
        var first = _f.Slots;
        Assert.NotSame(first[0], first[1]);
        Show(Entry(3));
        // Which of the two old slots is reused is left open; it only has to be one of them.
        Assert.Contains(Only, first);
        // Except leaves the one old slot that is not on stage, and Single fails if both or neither
        // were reused.
        Assert.False(first.Except(_f.Slots).Single().CacheGameObject.ActiveSelf);
    }

    [Fact]
    public void The_face_is_painted_into_the_body_and_freed_with_the_row()
    {
        Show(Entry(2, face: 3));
        var body = Only.m_TextureOfBody!.Texture!;
        // The composite is unnamed, so the next row loads the plain body again before painting.
        Assert.Equal("", body.Name);
        // The face belongs at x 300 and at the head height for code 2. Pixel (104, 120) of the
        // face picture must turn up there, while the corner pixel checked below still shows the
        // plain body.
        var faceCentre = new Vector2(300, UICharacterSlot.kHEAD_Y[2]);
        Assert.Equal(Images["Textures/Character/Char_2/face_3"].GetPixel(104, 120), body.GetPixel((int)faceCentre.X, (int)faceCentre.Y));
        Assert.Equal(Images["Textures/Character/Char_2/body_1"].GetPixel(0, 0), body.GetPixel(5, 5));
        Show(Entry(3));
        Assert.True(body.IsReleased);
        // The first composite is released and the second row has made its own, so exactly one
        // runtime texture is alive. A count of 2 would mean a leak per row.
        Assert.Equal(1, RuntimeTextures.LiveCount);
    }

    [Fact]
    public void A_missing_face_leaves_the_plain_body_and_a_missing_body_an_empty_switched_off_widget()
    {
        // Face 9 and the body of code 7 have no picture. Neither may stop the row from ending, as
        // the last check shows.
        Show(Entry(2, face: 9), Entry(7, position: P.Left));
        Assert.Equal("body_1", _f.Slots[0].m_TextureOfBody!.Texture!.Name);
        Assert.Null(_f.Slots[1].m_TextureOfBody!.Texture);
        Assert.False(_f.Slots[1].m_TextureOfBody!.Enabled);
        Assert.Equal(1, _ended);
    }

    // ---- costumes and accessories ----

    public static TheoryData<string, VNCharacterData, (int Costume, int Acc)?, string?, string?[]> Dress => new()
    {
        // name, entry, wardrobe entry, costume shown, accessory layers shown
        { "the wardrobe's costume and accessory", Entry(2, costume: 0, acc: 0), (51, 31), "51_1", ["31_0", "31_1"] },
        { "a costume the script names", Entry(2, costume: 4202, acc: 0), (51, 31), "4202_1", ["31_0", "31_1"] },
        { "accessory 1 is none, even with pictures for item 1", Entry(2, costume: 0, acc: 1), (51, 31), "51_1", [null, null] },
        { "no wardrobe entry: own clothes and nothing worn", Entry(2, costume: 0, acc: 0), null, null, [null, null] },
        { "a wardrobe entry without an accessory", Entry(2, costume: 0, acc: 0), (51, 0), "51_1", [null, null] },
        { "a costume without a picture", Entry(2, costume: 4999, acc: 0), null, null, [null, null] },
    };

    [Theory]
    [MemberData(nameof(Dress))]
    public void Costume_and_accessory_paths(string name, VNCharacterData entry, (int Costume, int Acc)? wardrobe, string? costume, string?[] layers)
    {
        // A null wardrobe leaves the character without an entry, which is a different case from an
        // entry whose accessory is 0.
        if (wardrobe is { } w) Wear(2, w.Costume, w.Acc);
        Show(entry);
        var slot = Only;
        // A widget that is switched off and one without a texture both count as showing nothing,
        // so a stale texture on a disabled widget does not fail the test.
        string? Shown(TextureWidget t) => t.Enabled && t.Texture != null ? t.Texture.Name : null;
        // Assert.Equal takes no message of its own, so the comparison goes through Assert.True to
        // print the name of the failing case.
        Assert.True(costume == Shown(slot.m_TextureOfCostume!), name);
        Assert.Equal(layers, slot.m_ListOfAccessory.Select(Shown).ToArray());
    }

    [Fact]
    public void The_wardrobe_costume_is_read_from_the_characters_folder_by_body_and_item()
    {
        // Item 51 gives one picture, 51_1, while accessory 31 gives two layers, 31_0 and 31_1. All
        // three are asked for in the folder of code 2.
        Wear(2, 51, 31);
        Show(Entry(2, costume: 0, acc: 0));
        Assert.Contains("Textures/Character/Char_2/Costume/51_1", Asked);
        Assert.Contains("Textures/Character/Char_2/Costume/31_0", Asked);
        Assert.Contains("Textures/Character/Char_2/Costume/31_1", Asked);
    }

    // ---- effects ----

    [Fact]
    public void A_fade_of_duration_zero_lasts_one_second_and_ends_the_row_on_the_frame_it_is_over()
    {
        Show(Entry(2, effect: E.FadeIn, duration: 0));
        var body = Only.m_TextureOfBody!;
        Assert.True(_f.Layer.EnableDirection);
        // No frame has been stepped yet, and the alpha is already just above 0 instead of at the
        // full 1 of a plain slot, so the figure does not flash before fading in.
        Assert.InRange(body.Alpha, 0.001f, 0.05f);
        _f.Host.StepSeconds(0.5);
        Assert.InRange(body.Alpha, 0.45f, 0.55f);
        Assert.Equal(0, _ended);
        // Half a second is left, about 30 frames at 60 a second; 40 allows some slack without
        // hiding a fade that runs far too long.
        Assert.True(_f.Host.StepUntil(() => _ended == 1, 40), "the fade never ended the row");
        Assert.Equal(1f, body.Alpha);
        Assert.Equal(1f, Only.m_WidgetOfFace!.Alpha);
    }

    /// <summary>
    /// Only fade out ends at alpha 0 and only zoom in ends at a scale other than 1, so these two
    /// show whether the end state was really applied.
    /// </summary>
    public static TheoryData<E, float, float> EndStates => new()
    {
        // effect, body alpha at the end, body scale at the end
        { E.FadeIn, 1, 1 },
        { E.FadeOut, 0, 1 },
        { E.ZoomIn, 1, 1.5f },
        { E.ZoomOut, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(EndStates))]
    public void A_negative_duration_shows_the_end_state_at_once_and_a_tap_mid_way_gives_the_same(E effect, float alpha, float scale)
    {
        // A negative duration skips the animation, unlike 0, which for a fade means one second.
        Show(Entry(2, effect: effect, duration: -1));
        Assert.Equal(1, _ended);
        Assert.Equal((alpha, scale), (Only.m_TextureOfBody!.Alpha, Only.m_TextureOfBody.Transform.LocalScale.X));

        Show(Entry(2, effect: effect, duration: 2));
        // A quarter of the two seconds has passed, so the values are still on their way when
        // FinishDirection is called.
        _f.Host.StepSeconds(0.5);
        var slot = Only;
        _f.Layer.FinishDirection();
        Assert.Equal(2, _ended);
        Assert.False(slot.IsProgress());
        Assert.Equal((alpha, scale), (slot.m_TextureOfBody!.Alpha, slot.m_TextureOfBody.Transform.LocalScale.X));
        Assert.Equal(new Vector2(0.5f, 1f), slot.m_TextureOfBody.Pivot);
        // Steps past the full two seconds to prove that the cut-off effect does not end the row a
        // second time.
        _f.Host.StepSeconds(3);
        Assert.Equal(2, _ended);
    }

    [Fact]
    public void A_slot_going_back_to_the_pool_leaves_its_fade_zoom_and_tint_behind()
    {
        // Leaves three slots in three different end states: dark, scaled to 1.5 and alpha 0. The
        // next row has no effects, so anything unusual it shows is left over.
        Show(Entry(2, effect: E.DarkIn, duration: 0), Entry(3, effect: E.ZoomIn, duration: -1, position: P.Left), Entry(5, effect: E.FadeOut, duration: -1, position: P.Right));
        var used = _f.Slots;
        Assert.Equal(UICharacterSlot.kDARK_COLOR, used[0].Tint);
        Show(Entry(5), Entry(2, position: P.Left), Entry(3, position: P.Right));
        // The checks below mean something only if the same three slots came back, so this is
        // asserted first.
        Assert.True(used.All(_f.Slots.Contains), "the pool gave out other slots");
        Assert.All(_f.Slots, s =>
        {
            Assert.Equal(Color.White, s.Tint);
            Assert.Equal(Color.White, s.m_TextureOfBody!.Color);
            Assert.Equal(1f, s.m_TextureOfBody.Transform.LocalScale.X);
        });
    }

    // ---- dark tints ----

    [Fact]
    public void Dark_in_with_duration_zero_darkens_at_once()
    {
        // Zero means at once for a dark tint, whereas for a fade it means one second.
        Show(Entry(2, effect: E.DarkIn, duration: 0));
        Assert.Equal(1, _ended);
        Assert.Equal(UICharacterSlot.kDARK_COLOR, Only.m_TextureOfBody!.Color);
    }

    [Fact]
    public void Dark_in_over_half_a_second_reaches_the_dark_tint_then_and_a_tap_sets_it_at_once()
    {
        Show(Entry(2, effect: E.DarkIn, duration: 0.5f));
        var slot = Only;
        _f.Host.StepSeconds(0.25);
        // Halfway from 1 to 0.55 is 0.775, which lies inside this range.
        Assert.InRange(slot.m_TextureOfBody!.Color.R, 0.7f, 0.82f);
        Assert.True(_f.Host.StepUntil(() => _ended == 1, 30), "dark-in never ended");
        Assert.Equal(0.55f, slot.m_TextureOfBody.Color.R, 3);
        // Darkening changes the colour but not the opacity.
        Assert.Equal(1f, slot.m_TextureOfBody.Color.A);

        Show(Entry(2, effect: E.DarkOut, duration: 0.5f));
        _f.Host.StepSeconds(0.1);
        // Only 0.1 of the 0.5 seconds has passed, so the white below comes from the tap and not
        // from the effect running out.
        _f.Layer.FinishDirection();
        Assert.Equal(Color.White, Only.m_TextureOfBody!.Color);
    }

    [Fact]
    public void The_tint_covers_the_whole_figure_with_its_blink_and_talk_frames()
    {
        // Dresses the character first, so the costume and accessory widgets have something to show
        // when the tint is checked.
        Wear(2, 51, 31);
        Show(Entry(2, effect: E.DarkIn));
        var slot = Only;
        var widgets = new Widget[] { slot.m_TextureOfBody!, slot.m_TextureOfCostume! }
            .Concat(slot.m_ListOfAccessory).Concat(slot.m_TextureOfEyes).Concat(slot.m_TextureOfMouth);
        Assert.All(widgets, w => Assert.Equal(0.55f, w.Color.R, 3));
    }

    // ---- talk box ----

    [Fact]
    public void A_row_with_pim_moves_the_talk_box_and_a_row_without_him_says_nothing()
    {
        // Code 6 is the one that matters to the talk box: a row without it sends no notice, and
        // adding it sends exactly one.
        Show(Entry(2));
        Assert.Empty(_f.Script.Notices);
        Show(Entry(2), Entry(6, position: P.Right));
        Assert.Equal(UIScript.kNOTIFY.UpdateChar6Position, Assert.Single(_f.Script.Notices));
    }

    // ---- blinking and talking ----

    [Fact]
    public void A_new_slot_blinks_first_after_one_second_then_after_the_drawn_pauses()
    {
        var pauses = new Queue<float>([0.1f, 1.0f, 0.4f]);
        var drawn = new List<(float Min, float Max)>();
        // Replaced before Show, because a new slot may draw its pauses as soon as it is set up.
        // Once the queue is empty, 0.5 keeps later draws inside the allowed range.
        UICharacterSlot.RandomRange = (min, max) => { drawn.Add((min, max)); return pauses.Count > 0 ? pauses.Dequeue() : 0.5f; };
        Show(Entry(2));
        var slot = Only;
        var eyes = slot.m_RootOfEyes!;
        var blinks = new List<double>();
        var wasOpen = true;
        var start = Time.UnscaledTime;
        // At 60 frames a second this is three seconds. The third blink is due at about 1 + 0.26 +
        // 1.16 = 2.42 seconds, so it fits.
        for (var i = 0; i < 60 * 3; i++)
        {
            _f.Host.Step();
            // Counts only the change from hidden to shown, since the blink frames stay on for
            // several steps.
            if (eyes.ActiveSelf && wasOpen) blinks.Add(Time.UnscaledTime - start);
            wasOpen = !eyes.ActiveSelf;
        }
        Assert.All(drawn, d => Assert.Equal((0.1f, 1.0f), d));
        // Blinks at about 1 s, then 0.1 s and 1.0 s of pause after each blink of 0.16 s.
        Assert.True(blinks.Count >= 3, $"blinks at {string.Join(", ", blinks)}");
        Assert.InRange(blinks[0], 0.98, 1.05);
        Assert.InRange(blinks[1] - blinks[0], 0.16 + 0.1 - 0.03, 0.16 + 0.1 + 0.05);
        Assert.InRange(blinks[2] - blinks[1], 0.16 + 1.0 - 0.03, 0.16 + 1.0 + 0.05);
    }

    [Fact]
    public void The_default_pauses_lie_between_a_tenth_and_a_whole_second()
    {
        var values = Enumerable.Range(0, 2000).Select(_ => UICharacterSlot.RandomRange(0.1f, 1.0f)).ToList();
        Assert.All(values, v => Assert.InRange(v, 0.1f, 1.0f));
        // The widest possible spread is 0.9, so 2000 draws spanning more than 0.8 rule out a
        // constant or a narrow range.
        Assert.True(values.Max() - values.Min() > 0.8f);
    }

    [Fact]
    public void Every_character_on_stage_moves_its_mouth_while_any_line_types_and_only_then()
    {
        // The entry with mouth: true is the one without mouth pictures, as the null textures
        // checked further down show.
        Show(Entry(2), Entry(3, position: P.Left), Entry(5, position: P.Right, mouth: true));
        _f.Host.Step();
        Assert.All(_f.Slots, s => Assert.False(s.m_RootOfMouth!.ActiveSelf));
        // The flag belongs to the script and names no speaker, so both characters with a mouth
        // must react to it.
        _f.Script.m_IsScriptDirection = true;
        var shapes = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            _f.Host.Step();
            foreach (var s in _f.Slots.Take(2))
            {
                Assert.True(s.m_RootOfMouth!.ActiveSelf);
                // Writes the three mouth widgets as on and off digits, such as 100, so the set
                // counts distinct shapes and not frames.
                shapes.Add(string.Join("", s.m_TextureOfMouth.Select(m => m.SceneObject.ActiveSelf ? "1" : "0")));
            }
        }
        // The talking clip went through all three shapes, and kept going past its own length.
        Assert.Equal(3, shapes.Count);
        // A character whose entry has no mouth shows none, whoever speaks.
        var silent = _f.Slots[2];
        Assert.All(silent.m_TextureOfMouth, m => Assert.Null(m.Texture));
        _f.Script.m_IsScriptDirection = false;
        // The mouths follow the flag during a frame, so one step is needed before they are hidden
        // again.
        _f.Host.Step();
        Assert.All(_f.Slots, s => Assert.False(s.m_RootOfMouth!.ActiveSelf));
    }

    [Fact]
    public void Emotion_marks_float_by_the_head_and_go_with_emotion_zero()
    {
        Show(Entry(2, emotion: 4));
        var slot = Only;
        Assert.True(slot.m_RootOfEmotion!.ActiveSelf);
        // Sprite names count from 1 while the list counts from 0, so index 0 must show Emotion4_1.
        Assert.All(slot.m_SpritesOfEmotion.Select((s, i) => (s, i)), x => Assert.Equal($"Emotion4_{x.i + 1}", x.s.SpriteName));
        var y = slot.m_RootOfEmotion.Transform.LocalPosition.Y;
        // The head height is measured down from the top of the body, hence the subtraction before
        // the offset is added.
        Assert.Equal(UICharacterSlot.kBODY_TOP - UICharacterSlot.kHEAD_Y[2] + UICharacterSlot.kEMOTION_OFFSET.Y, y);
        Show(Entry(2));
        Assert.False(Only.m_RootOfEmotion!.ActiveSelf);
    }
}
