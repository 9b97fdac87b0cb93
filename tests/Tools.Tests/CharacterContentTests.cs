/*
 * Checks the character and atlas bundles of the built content for the pictures that the story
 * slots and the tables name. Assets reduces the character bundle's names to a set of short paths,
 * while Table reads the source tables from the content folder, so the item test holds the build's
 * output against its input. The first two tests gather missing paths in a list and assert once at
 * the end, so one failure shows them together. The tests only read, so they can run in either
 * order.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Tools.Tests;

/// <summary>The cast in the built character bundle: every picture the story slots and the tables ask for is there, in the form the game paints.</summary>
public class CharacterContentTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    const string Prefix = "Assets/Editor Default Resources/BundleResources/";

    /// <summary>
    /// Names outside Prefix are dropped and the rest lose it, so a portrait becomes
    /// Textures/Character/Char_1/body_1.png. Matching is ordinal: a difference in letter case
    /// counts as missing.
    /// </summary>
    HashSet<string> Assets()
    {
        var bundle = content.Open("character");
        return bundle.AssetNames.Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Select(n => n[Prefix.Length..]).ToHashSet(StringComparer.Ordinal);
    }

    static JsonArray Table(string name) => (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.FindContentDir(), "tables", "Scripts", name + ".json")))!;

    [Fact]
    public void Every_character_has_its_bodies_faces_blink_and_talk_frames_and_portrait()
    {
        var assets = Assets();
        var missing = new List<string>();
        for (var code = 1; code <= 7; code++)
        {
            var root = $"Textures/Character/Char_{code}/";
            // Character 6 needs five faces, the others seven. With ten fixed names and two
            // pictures per face, that makes 20 paths for character 6 and 24 for each of the rest.
            var faces = code == 6 ? 5 : 7;
            var want = new List<string> { "body_1", "body_2", "Body/0", "Body/1", "Body/2", "eyes_1", "eyes_2", "mouth_1", "mouth_2", "mouth_3" };
            for (var f = 1; f <= faces; f++) { want.Add("face_" + f); want.Add("Body/face_" + f); }
            missing.AddRange(want.Select(w => root + w + ".png").Where(p => !assets.Contains(p)));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_costume_and_accessory_item_of_the_tables_has_its_pictures()
    {
        var assets = Assets();
        var missing = new List<string>();
        foreach (var row in Table("ITEM").Select(r => (JsonObject)r!))
        {
            // The code names the file, and the type decides how many there are: type 5 needs _0,
            // _1 and _2, one per body. Other types need only _0, and only for codes 5000 to 5999;
            // 6000 is not checked.
            var code = (int)row["ITEM_CODE"]!;
            var character = (int)row["CHAR_CODE"]!;
            var root = $"Textures/Character/Char_{character}/Costume/";
            // Costumes are drawn over each body; accessories are layers 0 and up.
            if ((int)row["ITEM_TYPE"]! == 5)
                missing.AddRange(new[] { 0, 1, 2 }.Select(b => $"{root}{code}_{b}.png").Where(p => !assets.Contains(p)));
            else if (code is >= 5000 and < 6000 && !assets.Contains($"{root}{code}_0.png"))
                missing.Add($"{root}{code}_0.png");
        }
        // What characters 1 to 5 wear before sign-in.
        for (var c = 1; c <= 5; c++)
            if (!assets.Contains($"Textures/Character/Char_{c}/Costume/401_0.png")) missing.Add($"Char_{c}/Costume/401_0");
        Assert.Empty(missing);
    }

    [Fact]
    public void A_face_is_opaque_inside_and_clear_at_its_corners_and_every_frame_has_even_sides()
    {
        var bundle = content.Open("character");
        foreach (var code in new[] { 2, 6 })
        {
            var root = Prefix + $"Textures/Character/Char_{code}/";
            var face = bundle.LoadAsset<Texture2D>(root + "face_1.png")!;
            Assert.Equal((208, 240), (face.Width, face.Height));
            Assert.Equal(1f, face.GetPixel(104, 130).A);
            Assert.Equal(0f, face.GetPixel(1, 1).A);
            // One pixel in from the far corner, as the last pixel of a 208 x 240 face is (207,
            // 239).
            Assert.Equal(0f, face.GetPixel(206, 238).A);
            // Column 0 is never painted: nothing of the face may depend on it.
            for (var y = 0; y < face.Height; y++) Assert.Equal(0f, face.GetPixel(0, y).A);
            foreach (var frame in new[] { "eyes_1", "eyes_2", "mouth_1", "mouth_2", "mouth_3", "body_1" })
            {
                // An even width such as 208 has its centre at 104; 207 would put it at 103.5.
                var t = bundle.LoadAsset<Texture2D>(root + frame + ".png")!;
                Assert.True(t.Width % 2 == 0 && t.Height % 2 == 0, $"{code} {frame} is {t.Width} x {t.Height}: its centre would fall between pixels");
            }
        }
    }

    [Fact]
    public void The_face_chips_and_emotion_marks_are_in_the_atlas_bundle()
    {
        var atlas = content.Open("atlas");
        var chips = atlas.LoadAsset<Atlas>(Prefix + "Atlas/FaceChip.asset")!;
        var marks = atlas.LoadAsset<Atlas>(Prefix + "Atlas/Emotion.asset")!;
        // Chips are named by the bare character number, marks by emotion and frame, as in
        // Emotion3_1 and Emotion3_2.
        Assert.All(Enumerable.Range(1, 7), c => Assert.True(chips.HasSprite(c.ToString()), $"no face chip {c}"));
        Assert.All(Enumerable.Range(1, 8), e => Assert.True(marks.HasSprite($"Emotion{e}_1") && marks.HasSprite($"Emotion{e}_2"), $"no marks for emotion {e}"));
    }
}
