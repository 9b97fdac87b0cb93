/*
 * Checks how SpriteManager picks atlases, sprite names and textures, and how the two initializer
 * components fill widgets from bundles. Loaded builds four small bundles and a manifest on disk,
 * then takes them through the rig's server, check and download, so lookups run against bundles
 * loaded the way the game loads them. Each test disposes the rig it gets from Loaded. Expected
 * sizes and names follow from the tables and image sizes written there, so changing that data
 * changes the assertions.
 */
using System.Text;
using Quillmere.Engine;
using Quillmere.Engine.Assets;

namespace Quillmere.Game.Tests.Content;

public class SpriteManagerTests
{
    const string P = ContentRig.Prefix;

    /// <summary>
    /// The pixels are irrelevant, but the size is not: the texture test compares the widget's width
    /// and height with it.
    /// </summary>
    static byte[] Png(int w, int h) => new Texture2D(w, h).EncodePng();

    /// <summary>
    /// Builds the bundle entry for an atlas table: its key is the prefixed asset path and its value
    /// the table's JSON as UTF-8. The sprites get a name and a size but no position, since the
    /// tests look at nothing else.
    /// </summary>
    static KeyValuePair<string, byte[]> AtlasTable(string name, params (string Sprite, int W, int H)[] sprites)
    {
        var t = new SpriteTable { Texture = $"Atlas/{name}.png", Width = 256, Height = 256 };
        foreach (var (s, w, h) in sprites) t.Sprites.Add(new SpriteData { Name = s, Width = w, Height = h });
        return new(P + $"Atlas/{name}.asset", Encoding.UTF8.GetBytes(t.ToJson()));
    }

    /// <summary>Loads a small atlas, background and lobby bundle through the real check and loads.</summary>
    static ContentRig Loaded()
    {
        var rig = new ContentRig();
        var folder = Path.Combine(rig.ContentFolder, "AOS", "1");
        Directory.CreateDirectory(folder);
        var bundles = new Dictionary<string, byte[]>
        {
            ["atlas"] = AssetBundleWriter.Write("atlas", [
                AtlasTable("Common32", ("bt_white", 120, 40), ("bt_red", 120, 40), ("icon_able", 30, 30)),
                new(P + "Atlas/Common32.png", Png(256, 256)),
                AtlasTable("Item", ("200", 100, 80), ("201", 64, 64)),
                new(P + "Atlas/Item.png", Png(256, 256))]),
            ["bg"] = AssetBundleWriter.Write("bg", [new(P + "Textures/BG/Mere.png", Png(40, 20))]),
            ["lobby"] = AssetBundleWriter.Write("lobby", [new(P + "Textures/Lobby/Lobby_BG.png", Png(36, 64)), new(P + "Textures/Lobby/Wardrobe.png", Png(30, 50))]),
            ["character"] = AssetBundleWriter.Write("character", [new(P + "Textures/Character/Char_2/body_0.png", Png(12, 24))]),
        };
        var manifest = new BundleManifest();
        // Each hash is computed from the same bytes that are written to disk, so the manifest
        // matches what will be downloaded.
        foreach (var (n, b) in bundles) { File.WriteAllBytes(Path.Combine(folder, n), b); manifest.Add(n, ContentHash.Compute(b)); }
        var m = manifest.ToBundleBytes("AOS");
        File.WriteAllBytes(Path.Combine(folder, "AOS"), m);
        // The manifest's own hash goes into BundleData.json, so this file has to be written after
        // the manifest bytes are final. With $$ a single brace is literal JSON and a double brace
        // inserts a value.
        File.WriteAllText(Path.Combine(folder, "BundleData.json"), $$"""{"MANIFEST_NAME":"AOS","HASH":"{{ContentHash.ToHex(ContentHash.Compute(m))}}"}""");
        rig.StartServer();
        rig.Check(1);
        Assert.True(rig.DownloadAndLoad());
        return rig;
    }

    static Sprite NewSprite() => new SceneObject("sprite").AddComponent<Sprite>();
    static TextureWidget NewTexture() => new SceneObject("texture").AddComponent<TextureWidget>();

    [Fact]
    public void Sprites_take_their_atlas_from_the_atlas_bundle_and_switch_only_when_it_differs()
    {
        using var rig = Loaded();
        var sm = SpriteManager.Instance;
        var s = NewSprite();
        // Without a size argument the sprite takes the size from its table row, here 100 by 80.
        sm.UpdateItem(s, 200);
        Assert.Equal("Item", s.Atlas!.Texture.Name);
        Assert.Equal("200", s.SpriteName);
        Assert.Equal((100f, 80f), (s.Width, s.Height));
        var atlas = s.Atlas;
        // Both items live in the same atlas, so the atlas object must stay the same instance. The
        // 64 by 64 sprite is fitted to 50 by 50.
        sm.UpdateItem(s, 201, true, 50);
        Assert.Same(atlas, s.Atlas);
        Assert.Equal((50f, 50f), (s.Width, s.Height));
        // The fit keeps the proportions: the longer side, 100, becomes 50, a factor of 0.5, so 80
        // becomes 40.
        sm.UpdateItem(s, 200, true, 50);
        Assert.Equal((50f, 40f), (s.Width, s.Height));

        sm.UpdateCheckIcon(s, true);
        Assert.Equal("Common32", s.Atlas!.Texture.Name);
        Assert.Equal("icon_able", s.SpriteName);
        // "icon_disable" is not in the test's Common32 table, yet the name is still assigned.
        sm.UpdateCheckIcon(s, false);
        Assert.Equal("icon_disable", s.SpriteName);
        // None of the loaded bundles has an atlas for face chips, so the sprite ends with no atlas
        // instead of keeping Common32.
        sm.UpdateFaceChip(s, 3);
        Assert.Null(s.Atlas);
    }

    /// <summary>
    /// Most of these names are not in the loaded atlases, so the test covers the name formatting
    /// and not the lookup. The number 3 is padded to 03 for the diary tab, while endings and room
    /// faces use the plain number.
    /// </summary>
    [Fact]
    public void Names_follow_the_fixed_formats()
    {
        using var rig = Loaded();
        var sm = SpriteManager.Instance;
        var s = NewSprite();
        sm.UpdateDiaryTab(s, 3, true);
        Assert.Equal("DIARY_TAB_03_ON", s.SpriteName);
        sm.UpdateEnding(s, 4, false);
        Assert.Equal("ENDING_4_CLOSE", s.SpriteName);
        sm.UpdateRoomFace(s, 5);
        Assert.Equal("MAP_FACE_5", s.SpriteName);
        sm.UpdateScriptLog(s, 0);
        Assert.Equal("log_box_2", s.SpriteName);
        sm.UpdateScriptLog(s, 7);
        Assert.Equal("log_box_1", s.SpriteName);
        foreach (var b in new[] { SpriteManager.kBUTTON.Disable, SpriteManager.kBUTTON.Red })
        {
            sm.UpdateButton(s, b);
            Assert.Equal("bt_red", s.SpriteName);
        }
        // An undefined button value leaves the sprite as the loop left it, on bt_red.
        sm.UpdateButton(s, (SpriteManager.kBUTTON)99);
        Assert.Equal("bt_red", s.SpriteName);

        var digits = new[] { NewSprite(), NewSprite() };
        // Two sprites show 7 as 0 and 7, with the tens first.
        sm.UpdateImageFont(7, digits, SpriteManager.kIMAGE_FONT.Progress);
        Assert.Equal(["progress_imagefont_0", "progress_imagefont_7"], digits.Select(d => d.SpriteName));
        // 123 does not fit two digits: the first sprite gets everything above the units, 12, and
        // the second gets 3.
        sm.UpdateImageFont(123, digits, SpriteManager.kIMAGE_FONT.StoryLogo);
        Assert.Equal(["Episode_Start_Imagefont_12", "Episode_Start_Imagefont_3"], digits.Select(d => d.SpriteName));
        // An unknown font clears the names instead of leaving the previous digits visible.
        sm.UpdateImageFont(45, digits, (SpriteManager.kIMAGE_FONT)9);
        Assert.Equal(["", ""], digits.Select(d => d.SpriteName));
        sm.UpdateImageFont(new DirectionData { TYPE = DirectionData.kTYPE.Special }, s);
        Assert.Equal("imagefont_type_5", s.SpriteName);
        sm.UpdateImageFont(new DirectionData { TYPE = DirectionData.kTYPE.Main }, s);
        Assert.Equal("imagefont_episode", s.SpriteName);
        sm.UpdateImageFont(new DirectionData { TYPE = DirectionData.kTYPE.Hidden, CHAPTER = 2 }, s);
        Assert.Equal("imagefont_chapter_2", s.SpriteName);
        // Critical has no image of its own here, so the name from the Hidden call before it must
        // remain.
        sm.UpdateImageFont(new DirectionData { TYPE = DirectionData.kTYPE.Critical }, s);
        Assert.Equal("imagefont_chapter_2", s.SpriteName);
    }

    [Fact]
    public void Textures_come_from_their_bundles_with_the_lobby_fallback()
    {
        using var rig = Loaded();
        var sm = SpriteManager.Instance;
        var t = NewTexture();
        sm.UpdateTextureBG(t, "Mere");
        Assert.Equal((40f, 20f), (t.Width, t.Height));
        // "Nowhere" is in no bundle, so the flag decides the replacement: Lobby_BG for true,
        // Wardrobe for false.
        sm.UpdateTextureBG(t, "Nowhere", true);
        Assert.Equal("Lobby_BG", t.Texture!.Name);
        sm.UpdateTextureBG(t, "Nowhere", false);
        Assert.Equal("Wardrobe", t.Texture!.Name);
        // The mission map has no such replacement: a failed lookup clears the texture left by the
        // previous call.
        sm.UpdateMissionMap(t, false, "Mere");
        Assert.Null(t.Texture);

        // The item table is shared static state, so the row is removed again in the finally block.
        // Item 900 is of type Object and the test bundle holds just body_0 for character 2, which
        // is the body expected.
        TableManager.Instance.m_ListOfItemData = [new ItemData { ITEM_CODE = 900, ITEM_TYPE = ItemData.kTYPE.Object }];
        try
        {
            sm.UpdateCharacterBody(t, 2, 900);
            Assert.Equal("body_0", t.Texture!.Name);
        }
        finally
        {
            TableManager.Instance.m_ListOfItemData = [];
        }
    }

    [Fact]
    public void Initialisers_fill_their_widget_from_a_bundle_and_remove_themselves()
    {
        using var rig = Loaded();
        var obj = new SceneObject("template");
        // The object stays inactive until the fields are set, so the initializers cannot run half
        // configured.
        obj.SetActive(false);
        var sprite = obj.AddComponent<Sprite>();
        var init = obj.AddComponent<BundleSpriteInitializer>();
        init.m_Sprite = sprite; init.m_BundleName = "Atlas"; init.m_Path = "Atlas/"; init.m_AtlasName = "Item"; init.m_SpriteName = "201";
        var tex = obj.AddComponent<TextureWidget>();
        var texInit = obj.AddComponent<BundleTextureInitializer>();
        texInit.m_Texture = tex; texInit.m_BundleName = "BG"; texInit.m_TexturePath = "Textures/BG/"; texInit.m_TextureName = "Mere";
        var empty = new SceneObject("empty");
        empty.SetActive(false);
        // This initializer gets no sprite and no names. It must stay on its object, unlike the
        // configured ones, which remove themselves once done.
        var lone = empty.AddComponent<BundleSpriteInitializer>();
        obj.SetActive(true);
        empty.SetActive(true);
        rig.StepFrames(1);
        Assert.Equal("201", sprite.SpriteName);
        Assert.Equal("Item", sprite.Atlas!.Texture.Name);
        Assert.Equal("Mere", tex.Texture!.Name);
        Assert.Null(obj.GetComponent<BundleSpriteInitializer>());
        Assert.Null(obj.GetComponent<BundleTextureInitializer>());
        Assert.Same(lone, empty.GetComponent<BundleSpriteInitializer>());
    }
}
