/*
 * Cross-checks the game's content files against each other: item, closet and shop tables, server
 * texts, the item atlas and the character art. Each test reads the JSON from the content folder
 * through Read, Rows or Texts, and joins the files by item code. All but the costume test collect
 * mismatches in a list and assert it empty at the end, so one run names each bad row instead of
 * stopping at the first.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Tests;

/// <summary>Every item has its picture; what the wardrobe, the lobby and the shop show of one costume agrees: its picture, its name, its price.</summary>
public class ItemContentTests
{
    static JsonNode Read(params string[] path) => JsonNode.Parse(File.ReadAllText(Path.Combine([ContentFixture.FindContentDir(), .. path])))!;

    static IEnumerable<JsonObject> Rows(string table) => ((JsonArray)Read("tables", "Scripts", table + ".json")).Select(r => (JsonObject)r!);

    /// <summary>
    /// Maps each text's INDEX to its SCRIPT object. ToDictionary throws on a repeated INDEX, so
    /// duplicates fail the test that calls this.
    /// </summary>
    static Dictionary<int, JsonObject> Texts() =>
        ((JsonArray)Read("scripts", "STRING_SERVER.json")).Select(r => (JsonObject)r!).ToDictionary(r => (int)r["INDEX"]!, r => (JsonObject)r["SCRIPT"]!);

    [Fact]
    public void Every_item_but_a_note_has_an_icon_and_an_illustration_shows_itself_in_small()
    {
        // Sprites are looked up by name, and an item's icon is named by its code in plain digits,
        // which is why the code is formatted with the invariant culture below.
        var sprites = ((JsonArray)Read("art", "atlases", "Item.json")["sprites"]!).Select(s => (JsonObject)s!).ToDictionary(s => (string)s["name"]!);
        var wrong = new List<string>();
        foreach (var row in Rows("ITEM"))
        {
            var code = ((int)row["ITEM_CODE"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var type = (int)row["ITEM_TYPE"]!;
            if (type == 7) continue; // notes have their own toast mark
            // A missing icon is reported first; the thumbnail rule is tested only for type 4 items
            // that do have one.
            if (!sprites.TryGetValue(code, out var icon)) wrong.Add($"{code}: no icon");
            else if (type == 4 && (string?)icon["kind"] != "thumbnail") wrong.Add($"{code}: an illustration drawn as {(string?)icon["kind"]}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_closet_item_is_pictured_as_its_character_wearing_it()
    {
        var sprites = ((JsonArray)Read("art", "atlases", "Item.json")["sprites"]!).Select(s => (JsonObject)s!).ToDictionary(s => (string)s["name"]!);
        var wrong = new List<string>();
        foreach (var row in Rows("CLOSET_SEQ"))
        {
            var code = (int)row["INDEX"]!;
            // The conditions run left to right, so the fields are read only when a sprite was
            // found. The sprite must name both the character and the item from the table row; with
            // none found, icon is null and the message says "no icon".
            if (!sprites.TryGetValue(code.ToString(System.Globalization.CultureInfo.InvariantCulture), out var icon)
                || (string?)icon["kind"] != "wearable" || (int?)icon["character"] != (int)row["CHAR_CODE"]! || (int?)icon["item"] != code)
                wrong.Add($"{code}: {icon?.ToJsonString() ?? "no icon"}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_lead_wears_the_default_costume_until_another_is_put_on()
    {
        // A worn costume of 0 shows the body's own outfit; the wardrobe marks the default costume as worn then.
        var cast = (JsonObject)Read("art", "characters.json");
        // Character number to default costume code, for example character 3 to 4301. The keys are
        // strings because they index JSON properties.
        var defaults = new Dictionary<string, string> { ["1"] = "4101", ["2"] = "4201", ["3"] = "4301", ["4"] = "4401", ["5"] = "4501" };
        foreach (var (character, costume) in defaults)
            Assert.True(JsonNode.DeepEquals(cast[character]!["outfit"], cast[character]!["costumes"]![costume]),
                $"character {character}: its everyday outfit is not costume {costume}");
    }

    [Fact]
    public void The_shop_and_the_wardrobe_sell_a_costume_under_one_name_and_at_one_price()
    {
        var texts = Texts();
        var shop = Rows("SHOP").ToList();
        var closet = Rows("CLOSET_SEQ").Select(r => (int)r["INDEX"]!).ToHashSet();
        // A shop row whose INDEX is itself a closet item is the wardrobe's own offer, and its
        // payment is the price to compare with.
        var wardrobePrice = shop.Where(r => closet.Contains((int)r["INDEX"]!)).ToDictionary(r => (int)r["INDEX"]!, r => r["PAYMENT"]!.ToJsonString());
        var wrong = new List<string>();
        foreach (var row in shop)
        {
            var rewards = (JsonArray)row["REWARD"]!;
            var index = (int)row["INDEX"]!;
            // Leaves out the wardrobe's own rows, and rows that give several rewards or none,
            // since their price is not that of one costume.
            if (closet.Contains(index) || rewards.Count != 1) continue;
            var item = (int)rewards[0]!["ITEM_CODE"]!;
            // The single reward is not a costume the wardrobe sells, so there is nothing to
            // compare.
            if (!wardrobePrice.TryGetValue(item, out var price)) continue;
            // The gem rows of the shop's costume tab; the exchange rows pay in pieces and are named by their item.
            if ((int)row["PAYMENT"]!["ITEM_CODE"]! != 200) continue;
            // The payment is compared as JSON text, so the paying item, the quantity and also the
            // order of the properties must match.
            var payment = row["PAYMENT"]!.ToJsonString();
            if (payment != price) wrong.Add($"shop row {index} asks {payment}, the wardrobe {price} for {item}");
            // A shop row without a text of its own skips the name check. When it has one, the
            // costume must have a text too, or the lookup throws. Names are compared across the
            // whole SCRIPT object, so each language in it counts.
            if (texts.TryGetValue(index, out var name) && !JsonNode.DeepEquals(name, texts[item]))
                wrong.Add($"shop row {index} is named {name.ToJsonString()}, the costume {texts[item].ToJsonString()}");
        }
        Assert.Empty(wrong);
    }
}
