/*
 * Checks the mapping between JSON and the public fields of plain classes, in both directions. Rec
 * has fields of many kinds, and its initialisers are part of the test: a missing or unfit value
 * must leave them as they are.
 */
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Json;

public class JsonRecordTests
{
    public enum Kind { None = 0, Gem = 1, Hint = 2 }

    public class Inner { public int CODE; }

    public class Rec
    {
        /// <summary>
        /// Not zero, so a kept default can be told from a field that was reset.
        /// </summary>
        public int INDEX = 7;
        public long DT;
        public string NAME = "default";
        public bool FLAG;
        public float RATE;
        public Kind KIND;
        public List<int> LIST = new();
        public Inner? INNER;
        public Dictionary<string, int> MAP = new();
        public int[] ARR = Array.Empty<int>();
    }

    [Fact]
    public void FillsByExactNameAndKeepsDefaults()
    {
        // "index" differs in case and must not fill INDEX, which stays 7. EXTRA matches no field
        // and is ignored, "x" is left out of LIST without ending it, and DT is too large for an
        // int.
        var r = JsonRecord.FromJson<Rec>("""{"DT":1700000000000123,"index":9,"FLAG":true,"RATE":1.5,"KIND":2,"LIST":[1,2,"x",3],"INNER":{"CODE":4},"MAP":{"a":1},"ARR":[5,6],"EXTRA":1}""")!;
        Assert.Equal(7, r.INDEX);
        Assert.Equal(1700000000000123, r.DT);
        Assert.Equal("default", r.NAME);
        Assert.True(r.FLAG);
        Assert.Equal(1.5f, r.RATE);
        Assert.Equal(Kind.Hint, r.KIND);
        Assert.Equal(new[] { 1, 2, 3 }, r.LIST);
        Assert.Equal(4, r.INNER!.CODE);
        Assert.Equal(1, r.MAP["a"]);
        Assert.Equal(new[] { 5, 6 }, r.ARR);
    }

    [Fact]
    public void FillsFromValuesBuiltInCode()
    {
        // These nodes hold an int and a long directly instead of parsed JSON. System.Text.Json
        // does not convert such values between number types as it does parsed ones, so filling a
        // field needs to handle both.
        var node = new System.Text.Json.Nodes.JsonObject { ["INDEX"] = 12, ["DT"] = 5L, ["INNER"] = new System.Text.Json.Nodes.JsonObject { ["CODE"] = 4 } };
        var r = JsonRecord.Fill(new Rec(), node);
        Assert.Equal((12, 5L, 4), (r.INDEX, r.DT, r.INNER!.CODE));
    }

    /// <summary>
    /// Text holding a number is parsed, and 12.9 is cut to 12, not rounded to 13. Null, an array
    /// and "abc" leave the default 7.
    /// </summary>
    [Theory]
    [InlineData("""{"INDEX":"12"}""", 12)]
    [InlineData("""{"INDEX":12.9}""", 12)]
    [InlineData("""{"INDEX":null}""", 7)]
    [InlineData("""{"INDEX":[1]}""", 7)]
    [InlineData("""{"INDEX":"abc"}""", 7)]
    public void LenientNumbersAndMismatchesKeepDefault(string json, int expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<Rec>(json)!.INDEX);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void NonObjectTextGivesNull(string json) => Assert.Null(JsonRecord.FromJson<Rec>(json));

    [Fact]
    public void WritesInDeclarationOrderAndRoundTrips()
    {
        var r = new Rec { INDEX = 1, NAME = "Q\"uill", KIND = Kind.Gem };
        var json = JsonRecord.ToJson(r);
        Assert.StartsWith("""{"INDEX":1,"DT":0,"NAME":"Q\"uill","FLAG":false""", json);
        var back = JsonRecord.FromJson<Rec>(json)!;
        Assert.Equal(Kind.Gem, back.KIND);
        Assert.Equal("Q\"uill", back.NAME);
    }

    [Fact]
    public void ListFromJsonSkipsNonObjects()
    {
        var list = JsonRecord.ListFromJson<Rec>("""[{"INDEX":1},5,{"INDEX":2}]""")!;
        // The 5 is dropped and leaves no null entry in its place.
        Assert.Equal(new[] { 1, 2 }, list.Select(x => x.INDEX));
        Assert.Null(JsonRecord.ListFromJson<Rec>("""{"INDEX":1}"""));
    }
}
