/*
 * Drives a slot built from a template the way portrait screens do and checks which textures end up
 * visible. The constructor builds a new fixture and slot for a test case, and Dispose tears the
 * fixture down. The usual path is UpdateCharacterData to hand over the lobby line, UpdateCostume
 * to choose the character and items shown, then UpdateFaceTexture, whose result depends on both
 * earlier calls.
 */
using Quillmere.Engine;
using static Quillmere.Game.Tests.Characters.CharacterFixture;

namespace Quillmere.Game.Tests.Characters;

/// <summary>The same slot as a portrait on other screens: body, costume and accessories by item, a face laid over the body.</summary>
public class CharacterPortraitTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    private readonly FixtureSlot _slot;

    public CharacterPortraitTests()
    {
        var o = SceneObject.Instantiate(Resources.LoadTemplate(kSLOT_TEMPLATE)!, _f.UIRoot.Transform);
        _slot = o.GetComponent<FixtureSlot>()!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A disabled widget gives null even if it still holds a texture, so null in the table below
    /// means nothing is visible on that layer.
    /// </summary>
    private static string? Shown(TextureWidget t) => t.Enabled && t.Texture != null ? t.Texture.Name : null;

    /// <summary>
    /// The suffix after the item number follows the body: costume 4202 without a line shows
    /// "4202_0", while costume 51 with body 1 shows "51_1".
    /// </summary>
    public static TheoryData<int, int, int, string?, string?, string?> Looks => new()
    {
        // body of the lobby line (-1: no line), costume, accessory; body, costume and first accessory layer shown
        { -1, 4202, 0, "0", "4202_0", null },
        { 1, 51, 31, "body_1", "51_1", "31_0" },
        // Here accessory 1 is an item like any other.
        { -1, 0, 1, "0", null, "1_0" },
        { -1, 4999, 5999, "0", null, null },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_portrait_wears_the_costume_and_accessory_it_is_given(int lineBody, int costume, int acc, string? body, string? costumeShown, string? layer)
    {
        if (lineBody >= 0)
        {
            // The image is registered under a second path but keeps its own name, which is why the
            // table expects "body_1" here and not "1".
            Images["Textures/Character/Char_2/Body/1"] = Images["Textures/Character/Char_2/body_1"];
            _slot.UpdateCharacterData(new VNCharacterData { CODE = 2, BODY = lineBody });
        }
        _slot.UpdateCostume(2, costume, acc);
        Assert.Equal(body, Shown(_slot.m_TextureOfBody!));
        Assert.Equal(costumeShown, Shown(_slot.m_TextureOfCostume!));
        Assert.Equal(layer, Shown(_slot.m_ListOfAccessory[0]));
        // Without a line, -1 becomes 0, so the portrait must have asked for body 0.
        Assert.Contains($"Textures/Character/Char_2/Body/{Math.Max(lineBody, 0)}", Asked);
    }

    [Fact]
    public void The_lobby_lines_face_is_laid_over_the_body_and_hidden_until_the_portrait_shows_that_character()
    {
        _slot.UpdateCharacterData(new VNCharacterData { CODE = 2, FACE = 2 });
        _slot.UpdateCostume(2, 0, 0);
        _slot.UpdateFaceTexture();
        Assert.Equal(1f, _slot.m_WidgetOfFace!.Alpha);
        Assert.Equal("face_2", _slot.m_TextureOfFace!.Texture!.Name);
        // The head offset is looked up by character code, here 2, and negated because the face
        // hangs below the origin.
        Assert.Equal(-UICharacterSlot.kHEAD_Y[2], _slot.m_WidgetOfFace.Transform.LocalPosition.Y);
        // The lobby moved on to Mirande, but the portrait still shows Torvik: no face yet.
        _slot.UpdateCharacterData(new VNCharacterData { CODE = 3, FACE = 1 });
        _slot.UpdateFaceTexture();
        Assert.Equal(0f, _slot.m_WidgetOfFace.Alpha);
        _slot.UpdateCostume(3, 0, 0);
        _slot.UpdateFaceTexture();
        Assert.Equal(1f, _slot.m_WidgetOfFace.Alpha);
        // A line without a face shows the portrait's own.
        _slot.UpdateCharacterData(new VNCharacterData { CODE = 3, FACE = 0 });
        _slot.UpdateFaceTexture();
        Assert.Equal(0f, _slot.m_WidgetOfFace.Alpha);
    }

    [Fact]
    public void Without_a_story_entry_the_portrait_shows_the_lobby_character_as_the_wardrobe_dresses_it()
    {
        // UpdateCostume without arguments takes the character from this index and the items from
        // what Wear stored, so both are set before the call.
        DataManager.Instance.UserData!.LOBBY_CHARACTER_INDEX = 2;
        Wear(2, 51, 31);
        _slot.UpdateCharacterData(new VNCharacterData { CODE = 2, BODY = 1 });
        Images["Textures/Character/Char_2/Body/1"] = Images["Textures/Character/Char_2/body_1"];
        _slot.UpdateCostume();
        Assert.Equal(2, _slot.m_Index);
        Assert.Equal("51_1", Shown(_slot.m_TextureOfCostume!));
        Assert.Equal("31_1", Shown(_slot.m_ListOfAccessory[1]));
    }

    [Fact]
    public void A_portrait_blinks_with_its_characters_own_frames_and_reopening_screens_clear_its_tint()
    {
        _slot.UpdateCostume(3, 0, 0);
        Assert.Equal("eyes_1", _slot.m_TextureOfEyes[0].Texture!.Name);
        Assert.Contains("Textures/Character/Char_3/eyes_1", Asked);
        // Blinking needs frames to pass, so the host is stepped until the eyes' root becomes
        // active.
        Assert.True(_f.Host.StepUntil(() => _slot.m_RootOfEyes!.ActiveSelf, 90), "the portrait never blinked");
        // A dark tint is set first; otherwise the white check after the reset would prove nothing.
        _slot.UpdateTextureColor(UICharacterSlot.kDARK_COLOR);
        _slot.InitializeRevertDirection();
        Assert.Equal(Color.White, _slot.m_TextureOfBody!.Color);
        Assert.False(_slot.m_RootOfEmotion!.ActiveSelf);
    }
}
