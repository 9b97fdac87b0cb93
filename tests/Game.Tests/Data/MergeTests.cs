/*
 * Checks how a JSON user document becomes the user record and how later partial documents change
 * it. A sign-in goes through SetUserData and starts a new record; a patch goes through
 * UpdateUserData and merges into the record already held, so a sign-in has to come first. Each
 * part of the document has its own merge rule (overwrite, append, replace whole, keep the first
 * value), and the theory tables hold one row per rule or edge case. Besides the record itself, the
 * tests read what the fixture collected on the way: redraw requests in Notified and advertisement
 * switches in AdsIgnore.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Game.Tests.Data;

public class MergeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own fixture and disposes of it afterwards.
    /// </summary>
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The assertions in WholeDocumentFillsEveryPart are tied to these literals, so a value changed
    /// here has to be changed there too. SignInWithoutPartsLeavesEmptyRecordsAndReplacesTheOldOne
    /// uses the same text as the old record that must vanish.
    /// </summary>
    private const string kLateDocument = """
    {
      "ACTIVE_DT": 1700000000000, "DT": 1700000001000, "NAME": "", "PREV_NAME": "Wren", "LOBBY_CHARACTER_INDEX": 3,
      "SAVE": {"ANY": 1},
      "MISSION": {"INDEX": 2, "EDDT": 1700000900000},
      "AD": {"SHOP_AD_COUNT": 2},
      "ATTENDANCE": {"INDEX": 3, "COUNT": 3, "DT": 1699990000000},
      "ITEM": {"200": {"ITEM_CODE": 200, "QTY": 120}, "201": {"ITEM_CODE": 201, "QTY": 3}, "4302": {"ITEM_CODE": 4302, "QTY": 1}},
      "USED_ITEM": {"200": {"QTY": 40}},
      "STORY": {
        "SCENE_NUMBER": 103, "ROUND": 1, "TEMP_REWARD": {"1": 1},
        "BRANCH": {"ENDING_INDEX": 206, "SELECT_LOCATION": 204, "IS_ACTIVE": true},
        "CLEAR": {"101": {"INDEX": 101, "ROUND": 1, "DT": 5, "SELECT": {"11": 1, "12": 1}, "REWARD": {"11": 1}}, "102": {"INDEX": 102, "ROUND": 1}},
        "UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1}}},
        "CRITICAL": {"203": true},
        "FAVOR": {"2": {"QTY": 15}, "3": {"QTY": 40}},
        "TEMP_FAVOR": {"3": {"QTY": 5}},
        "GIFT": {"2": {"1021": 1}},
        "GIFT_PUBLIC_FREE": {"2": {"1101": [1, 2]}},
        "PURCHASE_SELECT": {"31": 1}, "PURCHASE_STORY": {"205": 1}
      },
      "SHARE": {"CLOTHES": {"4302": {"INDEX": 4302, "INSTAGRAM_DT": 9}}, "ILLUST": {"3301": {"INDEX": 3301, "TWITTER_DT": 8}}},
      "MAIL": {"77": {"MAIL_ID": 77, "TYPE": 1, "REWARD": [{"ITEM_CODE": 200, "QTY": 10}]}},
      "COSTUME": {"3": {"INDEX": 3, "COSTUME": 4302, "ACC": 5301}},
      "CHAPTER_REWARD": {"1": {"CHAPTER": 1, "COUNT": 1}},
      "GIFT_STORY": {"DT": 123, "1102": {"INDEX": 1102, "IS_CLEAR": true}},
      "NOTE": {"1": {"ITEM_CODE": 6001, "IS_REWARD": true}},
      "ILLUST_REWARD": {"3101": {"ITEM_CODE": 3101, "IS_REWARD": false}},
      "AD_SHOP": {"RENEWAL_COUNT": 1, "ACTIVE_SLOT": [1301, 1303], "IS_PURCHASED": [false, true]},
      "PURCHASE_EXCHANGE": {"1201": [1, 2], "1209": {"a": 1}}
    }
    """;

    [Fact]
    public void WholeDocumentFillsEveryPart()
    {
        // SetUserData is called directly here because the login type is checked further down, both
        // in SettingData and in the stored preference.
        _f.Data.SetUserData(DataFixture.Json(kLateDocument), SettingData.kLOGIN_TYPE.Google);
        var u = _f.User;

        // "Wren" stands only under PREV_NAME in the document, so Name has to draw on that field as
        // well as on NAME.
        Assert.Equal("Wren", u.Name);
        Assert.Equal(1700000001000, u.DT);
        Assert.Equal((2, 1700000900000L), (u.MISSION.INDEX, u.MISSION.EDDT));
        Assert.Equal(2, u.AD.SHOP_AD_COUNT);
        // The comparison is ordered: entries must follow the order of the keys in the document.
        Assert.Equal(new[] { (200, 120), (201, 3), (4302, 1) }, u.ITEM.Select(i => (i.ITEM_CODE, i.QTY)));
        // The USED_ITEM entry carries only QTY, so the code 200 can come only from its key.
        Assert.Equal((200, 40), (u.USED_ITEM[0].ITEM_CODE, u.USED_ITEM[0].QTY));

        var s = u.STORY;
        Assert.Equal((103, 1), (s.SCENE_NUMBER, s.ROUND));
        Assert.Equal((206, 204, true), (s.BRANCH.ENDING_INDEX, s.BRANCH.SELECT_LOCATION, s.BRANCH.IS_ACTIVE));
        // SELECT, REWARD and the UNLOCK INDEX arrive as objects whose keys are the data: {"11": 1,
        // "12": 1} becomes the list 11, 12.
        Assert.Equal(new[] { 11, 12 }, s.CLEAR[0].SELECT);
        Assert.Equal(new[] { 11 }, s.CLEAR[0].REWARD);
        Assert.Equal(102, s.CLEAR[1].INDEX);
        Assert.Equal(new[] { 1001, 1002 }, s.UNLOCK[0].INDEX);
        // CRITICAL holds a plain bool per key; the key becomes INDEX and true becomes QTY 1.
        Assert.Equal((203, 1), (s.CRITICAL[0].INDEX, s.CRITICAL[0].QTY));
        Assert.Equal(new[] { (2, 15), (3, 40) }, s.FAVOR.Select(f => (f.INDEX, f.QTY)));
        Assert.Equal(5, s.TEMP_FAVOR.Single().QTY);
        // The outer GIFT key becomes CHAR_CODE and the inner keys become the ITEM list.
        Assert.Equal(new[] { 1021 }, s.GIFT.Single(g => g.CHAR_CODE == 2).ITEM);
        // The number kept is the length of the array, not its contents: [1, 2] under 1101 gives 2.
        Assert.Equal(2, s.GIFT_PUBLIC_FREE![2][1101]);
        Assert.Equal(31, s.PURCHASE_SELECT.Single().INDEX);
        Assert.Equal(205, s.PURCHASE_STORY.Single().INDEX);

        // TYPE comes from the name of the enclosing object, CLOTHES or ILLUST, and a time the
        // entry does not give reads as 0.
        Assert.Equal(new[] { (UserShareData.kTYPE.Clothes, 4302, 9L, 0L), (UserShareData.kTYPE.Illust, 3301, 0L, 8L) },
            u.SHARE.Select(x => (x.TYPE, x.INDEX, x.INSTAGRAM_DT, x.TWITTER_DT)));
        Assert.Equal(10, u.MAIL.Single().REWARD.Single().QTY);
        Assert.Equal((4302, 5301), (u.COSTUME.Single().COSTUME, u.COSTUME.Single().ACC));
        Assert.Equal(1, u.CHAPTER_REWARD.Single().COUNT);
        // GIFT_STORY also holds a DT number beside its entries. Single proves that this key made
        // no record of its own.
        Assert.True(u.GIFT_STORY.Single().IS_CLEAR);
        // The document keeps this note under key "1", but the lookup goes by its ITEM_CODE, 6001.
        Assert.True(u.NOTE![6001].IS_REWARD);
        Assert.False(u.ILLUST_REWARD.Single().IS_REWARD);
        Assert.Equal(new[] { 1301, 1303 }, u.AD_SHOP.ACTIVE_SLOT);
        // Each value is the number of children, whether they sit in an array or an object: [1, 2]
        // gives 2 and {"a": 1} gives 1.
        Assert.Equal(new Dictionary<int, int> { [1201] = 2, [1209] = 1 }, u.PURCHASE_EXCHANGE);

        Assert.Equal(SettingData.kLOGIN_TYPE.Google, _f.Data.SettingData.LOGIN_TYPE);
        // The login type is also written to the preferences, with the enum stored as its number.
        Assert.Contains("\"LOGIN_TYPE\":1", DataHooks.LoadPreference("SettingData"));
        // The whole document shows no redraw of gems or hints, but the mail mark and diary dots are asked for.
        Assert.DoesNotContain(_f.Notified, n => n.Value is UITopBar.kNOTIFY.UpdateCash or UITopBar.kNOTIFY.UpdateHint);
        Assert.Contains(_f.Notified, n => n.Value is UITopBar.kNOTIFY.UpdateNewMail);
        Assert.Contains(_f.Notified, n => n.Value is UIDiary.kNOTIFY.UpdateRedDot);
    }

    [Fact]
    public void SignInWithoutPartsLeavesEmptyRecordsAndReplacesTheOldOne()
    {
        // The first sign-in fills all the parts, so anything left over from it would show up in
        // the emptiness checks below.
        _f.SignIn(kLateDocument);
        _f.SignIn("""{"NAME": "Ada"}""");
        var u = _f.User;
        Assert.Equal("Ada", u.Name);
        Assert.Empty(u.ITEM);
        Assert.Empty(u.MAIL);
        var s = u.STORY;
        // The lists have different element types, so they are gathered through the non-generic
        // ICollection to be checked in one call.
        Assert.All(new System.Collections.ICollection[] { s.CLEAR, s.UNLOCK, s.CRITICAL, s.PURCHASE_SELECT, s.PURCHASE_STORY, s.FAVOR, s.TEMP_FAVOR, s.GIFT }, Assert.Empty);
        // NOTE, PURCHASE_EXCHANGE and GIFT_PUBLIC_FREE stay null when the document lacks them,
        // while the lists above are empty. Code that reads these three has to allow for null.
        Assert.Null(u.NOTE);
        Assert.Null(u.PURCHASE_EXCHANGE);
        Assert.Null(s.GIFT_PUBLIC_FREE);
    }

    /// <summary>
    /// The expected array is the whole sequence of switches: sign-in first records false, and true
    /// follows only when item 202 has a quantity above zero. With 0 or -1 the entry exists but does
    /// not count as held.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true })]
    [InlineData(0, new[] { false })]
    [InlineData(-1, new[] { false })]
    public void AdvertisementsGoOffOnlyForAHeldRemovalItem(int qty, bool[] expected)
    {
        // Four dollar signs mean that four braces open or close a value, so shorter runs stay
        // literal JSON. Of the seven closing braces, four end the value and three close the item,
        // ITEM and the root.
        _f.Data.SetUserData(DataFixture.Json($$$$"""{"ITEM": {"202": {"ITEM_CODE": 202, "QTY": {{{{qty}}}}}}}"""), SettingData.kLOGIN_TYPE.Guest);
        Assert.Equal(expected, _f.AdsIgnore);
    }

    [Fact]
    public void EverySignInTurnsAdvertisementsBackOnBeforeItemsMerge()
    {
        _f.SignIn();
        _f.Patch("""{"ITEM": {"202": {"ITEM_CODE": 202, "QTY": 1}}}""");
        _f.Data.SetUserData(DataFixture.Json("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}}}"""), SettingData.kLOGIN_TYPE.Guest);
        // True comes from the patch that adds item 202, and false from the second sign-in, whose
        // document lacks it. The first SignIn adds nothing to this list, so only what happens
        // after it is compared.
        Assert.Equal(new[] { true, false }, _f.AdsIgnore);
    }

    /// <summary>
    /// Each row gives a label, the sign-in document, the patch and a check on the merged record.
    /// Some rows carry a second edge case in their patch. The CLEAR key "x" is not an integer and
    /// is skipped, as is the unknown OTHER under SHARE. The TYPE of 0 inside an ILLUST entry does
    /// not override the kind. Mail id 9000000000 does not fit an int, so ids have to stay long. An
    /// empty GIFT object creates no entry, and a free gift that is not an array is left out.
    /// </summary>
    public static TheoryData<string, string, string, Action<UserData>> PatchCases => new()
    {
        { "item overwrites and appends", """{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}}}""",
          """{"ITEM": {"200": {"QTY": 7}, "201": {"ITEM_CODE": 201, "QTY": 2}}}""",
          u => Assert.Equal(new[] { (200, 7), (201, 2) }, u.ITEM.Select(i => (i.ITEM_CODE, i.QTY))) },
        { "used item takes its code from the key", "{}", """{"USED_ITEM": {"201": {"QTY": 4}}}""",
          u => Assert.Equal((201, 4), (u.USED_ITEM[0].ITEM_CODE, u.USED_ITEM[0].QTY)) },
        { "mail null removes every mail of the id", """{"MAIL": {"5": {"MAIL_ID": 5}, "6": {"MAIL_ID": 6}}}""",
          """{"MAIL": {"5": null, "6": {"OPEN_DT": 99}, "9000000000": {"MAIL_ID": 9000000000}}}""",
          u => Assert.Equal(new[] { (6L, 99L), (9000000000L, 0L) }, u.MAIL.Select(m => (m.MAIL_ID, m.OPEN_DT))) },
        { "clear without SELECT keeps choices, empties REWARD and CHECK",
          """{"STORY": {"CLEAR": {"101": {"INDEX": 101, "SELECT": {"1": 1, "2": 1}, "REWARD": {"1": 1}, "CHECK": {"2": 1}}}}}""",
          """{"STORY": {"CLEAR": {"101": {"ROUND": 2}}}}""",
          u => { var c = u.STORY.CLEAR.Single(); Assert.Equal(new[] { 1, 2 }, c.SELECT); Assert.Empty(c.REWARD); Assert.Empty(c.CHECK); Assert.Equal(2, c.ROUND); } },
        { "clear with SELECT replaces choices",
          """{"STORY": {"CLEAR": {"101": {"INDEX": 101, "SELECT": {"1": 1, "2": 1}}}}}""",
          """{"STORY": {"CLEAR": {"101": {"SELECT": {"3": 1}, "CHECK": {"3": 1}}, "x": {"INDEX": 5}}}}""",
          u => { var c = u.STORY.CLEAR.Single(); Assert.Equal(new[] { 3 }, c.SELECT); Assert.Equal(new[] { 3 }, c.CHECK); } },
        { "favor null empties, absent keeps", """{"STORY": {"FAVOR": {"2": {"QTY": 5}}, "TEMP_FAVOR": {"2": {"QTY": 1}}}}""",
          """{"STORY": {"FAVOR": null}}""",
          u => { Assert.Empty(u.STORY.FAVOR); Assert.Single(u.STORY.TEMP_FAVOR); } },
        { "favor entry appends with the key as index", "{}", """{"STORY": {"FAVOR": {"4": {"QTY": 12}}}}""",
          u => Assert.Equal((4, 12), (u.STORY.FAVOR[0].INDEX, u.STORY.FAVOR[0].QTY)) },
        { "critical keeps the first result", """{"STORY": {"CRITICAL": {"203": false}}}""", """{"STORY": {"CRITICAL": {"203": true, "213": "TRUE"}}}""",
          u => Assert.Equal(new[] { (203, 0), (213, 1) }, u.STORY.CRITICAL.Select(c => (c.INDEX, c.QTY))) },
        { "unlock refills INDEX only when given", """{"STORY": {"UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1}}}}}""",
          """{"STORY": {"UNLOCK": {"1": {"CHAPTER": 1}, "2": {"CHAPTER": 2, "INDEX": {"2001": 1, "2002": 1}}}}}""",
          u => { Assert.Equal(new[] { 1001 }, u.STORY.UNLOCK[0].INDEX); Assert.Equal(new[] { 2001, 2002 }, u.STORY.UNLOCK[1].INDEX); } },
        { "gift adds items once and never removes", """{"STORY": {"GIFT": {"2": {"1021": 1}}}}""", """{"STORY": {"GIFT": {"2": {"1021": 1, "1022": 1}, "3": {}}}}""",
          u => { Assert.Equal(new[] { 1021, 1022 }, u.STORY.GIFT.Single().ITEM); } },
        { "free gifts count the given array", "{}", """{"STORY": {"GIFT_PUBLIC_FREE": {"2": {"1101": [1, 2, 3], "1102": 4}}}}""",
          u => Assert.Equal(new Dictionary<int, int> { [1101] = 3 }, u.STORY.GIFT_PUBLIC_FREE![2]) },
        { "bought choices append once", """{"STORY": {"PURCHASE_SELECT": {"31": 1}}}""", """{"STORY": {"PURCHASE_SELECT": {"31": 1, "32": 1}}}""",
          u => Assert.Equal(new[] { 31, 32 }, u.STORY.PURCHASE_SELECT.Select(p => p.INDEX)) },
        { "story plain fields overwrite, branch in place", """{"STORY": {"ROUND": 1, "BRANCH": {"ENDING_INDEX": 206, "SELECT_LOCATION": 204}}}""",
          """{"STORY": {"REWARD_SCENE_NUMBER": 105, "BRANCH": {"IS_ACTIVE": true}}}""",
          u => Assert.Equal((1, 105, 206, true), (u.STORY.ROUND, u.STORY.REWARD_SCENE_NUMBER, u.STORY.BRANCH.ENDING_INDEX, u.STORY.BRANCH.IS_ACTIVE)) },
        { "share sets the kind of its object", "{}", """{"SHARE": {"ILLUST": {"3201": {"INDEX": 3201, "TWITTER_DT": 4, "TYPE": 0}}, "OTHER": {"1": {}}}}""",
          u => Assert.Equal((UserShareData.kTYPE.Illust, 3201, 4L), (u.SHARE.Single().TYPE, u.SHARE.Single().INDEX, u.SHARE.Single().TWITTER_DT)) },
        { "costume overwrites the character's record", """{"COSTUME": {"3": {"INDEX": 3, "COSTUME": 4301, "ACC": 5301}}}""", """{"COSTUME": {"3": {"COSTUME": 4302}}}""",
          u => Assert.Equal((4302, 5301), (u.COSTUME.Single().COSTUME, u.COSTUME.Single().ACC)) },
        { "chapter reward appends by chapter", "{}", """{"CHAPTER_REWARD": {"2": {"CHAPTER": 2, "COUNT": 1}}}""",
          u => Assert.Equal((2, 1), (u.CHAPTER_REWARD.Single().CHAPTER, u.CHAPTER_REWARD.Single().COUNT)) },
        { "gift story ignores its DT key", "{}", """{"GIFT_STORY": {"DT": {"INDEX": 9}, "1103": {"INDEX": 1103, "IS_CLEAR": true}}}""",
          u => Assert.Equal(1103, u.GIFT_STORY.Single().INDEX) },
        { "note is stored under its own item code", """{"NOTE": {"1": {"ITEM_CODE": 6001}}}""", """{"NOTE": {"9": {"ITEM_CODE": 6001, "IS_REWARD": true}, "2": {"ITEM_CODE": 6002}}}""",
          u => Assert.Equal(new[] { (6001, true), (6002, false) }, u.NOTE!.Select(n => (n.Key, n.Value.IS_REWARD))) },
        { "illust reward overwrites by item", """{"ILLUST_REWARD": {"3101": {"ITEM_CODE": 3101}}}""", """{"ILLUST_REWARD": {"3101": {"IS_REWARD": true}}}""",
          u => Assert.True(u.ILLUST_REWARD.Single().IS_REWARD) },
        { "ad shop is replaced whole", """{"AD_SHOP": {"RENEWAL_COUNT": 2, "ACTIVE_SLOT": [1301]}}""", """{"AD_SHOP": {"RENEWAL_EDDT": 50}}""",
          u => Assert.Equal((0, 50L, 0), (u.AD_SHOP.RENEWAL_COUNT, u.AD_SHOP.RENEWAL_EDDT, u.AD_SHOP.ACTIVE_SLOT.Count)) },
        { "exchange counts replace the table", """{"PURCHASE_EXCHANGE": {"1201": [1]}}""", """{"PURCHASE_EXCHANGE": {"1209": [1, 2, 3], "1205": {"a": 1, "b": 2}}}""",
          u => Assert.Equal(new Dictionary<int, int> { [1209] = 3, [1205] = 2 }, u.PURCHASE_EXCHANGE) },
        { "nested plain records keep unnamed fields", """{"MISSION": {"INDEX": 2, "EDDT": 10}, "AD": {"SHOP_AD_COUNT": 1}}""",
          """{"MISSION": {"EDDT": 20}, "AD": null, "NAME": "Ada", "OBTAIN_ITEM": {"200": {"QTY": 1}}, "SERVER": {"DT": 1}, "SAVE": 1}""",
          u => Assert.Equal((2, 20L, 1, "Ada"), (u.MISSION.INDEX, u.MISSION.EDDT, u.AD.SHOP_AD_COUNT, u.NAME)) },
    };

    /// <summary>
    /// Null does not mean the same in every part, as the rows show: it empties FAVOR and removes a
    /// mail, but leaves AD as it was. A part missing from the patch keeps its held value.
    /// </summary>
    [Theory]
    [MemberData(nameof(PatchCases))]
    public void PatchMergesEachPartByItsRule(string name, string before, string patch, Action<UserData> check)
    {
        // The name only labels the row in the test output; this assertion is its one use.
        Assert.NotEmpty(name);
        // The sign-in document sets the held state that the patch is measured against; rows with
        // "{}" start from a blank record.
        _f.SignIn(before);
        _f.Patch(patch);
        check(_f.User);
    }

    // An array given where a keyed object is expected has no integer keys and contributes nothing.
    public static TheoryData<string, Func<UserData, int>> ArrayCases => new()
    {
        { """{"ITEM": [{"ITEM_CODE": 200, "QTY": 5}]}""", u => u.ITEM.Count },
        { """{"USED_ITEM": [{"ITEM_CODE": 200}]}""", u => u.USED_ITEM.Count },
        { """{"MAIL": [{"MAIL_ID": 1}]}""", u => u.MAIL.Count },
        { """{"COSTUME": [{"INDEX": 2}]}""", u => u.COSTUME.Count },
        { """{"ILLUST_REWARD": [{"ITEM_CODE": 3101}]}""", u => u.ILLUST_REWARD.Count },
        { """{"GIFT_STORY": [{"INDEX": 1102}]}""", u => u.GIFT_STORY.Count },
        { """{"CHAPTER_REWARD": [{"CHAPTER": 1}]}""", u => u.CHAPTER_REWARD.Count },
        { """{"SHARE": {"CLOTHES": [{"INDEX": 1}]}}""", u => u.SHARE.Count },
        { """{"STORY": {"FAVOR": [{"INDEX": 2, "QTY": 5}]}}""", u => u.STORY.FAVOR.Count },
        { """{"STORY": {"CLEAR": [{"INDEX": 101}]}}""", u => u.STORY.CLEAR.Count },
        { """{"STORY": {"UNLOCK": [{"CHAPTER": 1}]}}""", u => u.STORY.UNLOCK.Count },
        { """{"STORY": {"CRITICAL": [true]}}""", u => u.STORY.CRITICAL.Count },
        { """{"STORY": {"GIFT": [{"1021": 1}]}}""", u => u.STORY.GIFT.Count },
        { """{"STORY": {"PURCHASE_STORY": [205]}}""", u => u.STORY.PURCHASE_STORY.Count },
        { """{"PURCHASE_EXCHANGE": [[1], [2]]}""", u => u.PURCHASE_EXCHANGE!.Count },
    };

    /// <summary>
    /// For PURCHASE_EXCHANGE the row also shows that an array still creates the table: it is null
    /// after a blank sign-in, and the count could not be read if the patch left it so.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArrayCases))]
    public void ArraysWhereKeyedObjectsBelongAddNothing(string patch, Func<UserData, int> count)
    {
        _f.SignIn();
        _f.Patch(patch);
        Assert.Equal(0, count(_f.User));
    }

    /// <summary>
    /// A bool or its text in any letter case is accepted. Numbers, other text and null add no
    /// entry, which the test reports as -1.
    /// </summary>
    [Theory]
    [InlineData("true", 1)]
    [InlineData("false", 0)]
    [InlineData("\"True\"", 1)]
    [InlineData("\"FALSE\"", 0)]
    [InlineData("1", -1)]
    [InlineData("\"yes\"", -1)]
    [InlineData("null", -1)]
    public void CriticalReadsABoolOrItsText(string value, int expected)
    {
        _f.SignIn();
        // The value is spliced in as raw JSON, so the rows for text bring their own quotes.
        _f.Patch($$$$"""{"STORY": {"CRITICAL": {"203": {{{{value}}}}}}}""");
        var entry = _f.User.STORY.CRITICAL.Find(c => c.INDEX == 203);
        // An entry can only yield 0 or 1 here, so -1 safely tells "no entry" apart from a stored
        // false.
        Assert.Equal(expected, entry?.QTY ?? -1);
    }

    /// <summary>
    /// Item 200 asks for the gem redraw and 201 for the hint redraw, while 1021 asks for nothing. A
    /// MAIL part triggers its request even when it is empty or only removes a mail that was not
    /// held.
    /// </summary>
    public static TheoryData<string, (Type, Enum)[]> NotifyCases => new()
    {
        { """{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}, "201": {"ITEM_CODE": 201, "QTY": 1}, "1021": {"ITEM_CODE": 1021, "QTY": 1}}}""",
          new (Type, Enum)[] { (typeof(UITopBar), UITopBar.kNOTIFY.UpdateCash), (typeof(UITopBar), UITopBar.kNOTIFY.UpdateHint) } },
        { """{"MAIL": {}}""", new (Type, Enum)[] { (typeof(UITopBar), UITopBar.kNOTIFY.UpdateNewMail) } },
        { """{"MAIL": {"5": null}}""", new (Type, Enum)[] { (typeof(UITopBar), UITopBar.kNOTIFY.UpdateNewMail) } },
        { """{"NOTE": {"1": {"ITEM_CODE": 6001}}}""", new (Type, Enum)[] { (typeof(UIDiary), UIDiary.kNOTIFY.UpdateRedDot) } },
        { """{"STORY": {"ROUND": 2}, "COSTUME": {}, "NAME": "x"}""", Array.Empty<(Type, Enum)>() },
    };

    [Theory]
    [MemberData(nameof(NotifyCases))]
    public void PatchAsksTheScreensToRedraw(string patch, (Type, Enum)[] expected)
    {
        _f.SignIn();
        _f.Patch(patch);
        // The whole list is compared in order, so an extra or repeated request fails as well as a
        // missing one. The blank sign-in contributes none.
        Assert.Equal(expected, _f.Notified);
    }

    /// <summary>
    /// QTY in OBTAIN_ITEM is the new total, not the amount won. Holding 100 and receiving 150 gives
    /// a gain of 50; holding 10 and receiving 10 still yields an entry, with a gain of 0.
    /// </summary>
    [Theory]
    [InlineData(100, 150, 50)]
    [InlineData(0, 3, 3)]
    [InlineData(10, 10, 0)]
    public void ObtainItemGivesTheGainAgainstWhatWasHeld(int held, int total, int gain)
    {
        // A held amount of 0 is set up as no ITEM entry at all, so that row covers an item the
        // player has never had.
        _f.SignIn(held == 0 ? "{}" : $$$$"""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": {{{{held}}}}}}}""");
        // The key "bad" is not an item code and must be dropped, or the Single checks below would
        // find two entries.
        var reply = DataFixture.Json($$$$"""{"OBTAIN_ITEM": {"200": {"ITEM_CODE": 200, "QTY": {{{{total}}}}}, "bad": {"QTY": 1}}, "ITEM": {"200": {"ITEM_CODE": 200, "QTY": {{{{total}}}}}}}""");

        // Both parses must run before UpdateUserData. The merge overwrites the held quantity, and
        // a gain taken after it would be 150 - 150 = 0. The queue parser takes the OBTAIN_ITEM
        // node itself, the list parser the whole reply.
        var queue = _f.Data.ParseToObtainItemQueue(reply["OBTAIN_ITEM"]);
        var list = _f.Data.ParseToObtainItemList(reply);
        _f.Data.UpdateUserData(reply);

        Assert.Equal(gain, Assert.Single(queue!).QTY);
        Assert.Equal(gain, Assert.Single(list!).QTY);
        Assert.Equal(total, _f.Data.GetItemQty(200));
    }

    /// <summary>
    /// Both parsers return null, not an empty collection, when there is no OBTAIN_ITEM, so callers
    /// have to test for null.
    /// </summary>
    [Fact]
    public void NoObtainItemMeansNoQueue()
    {
        _f.SignIn();
        Assert.Null(_f.Data.ParseToObtainItemQueue(null));
        Assert.Null(_f.Data.ParseToObtainItemList(DataFixture.Json("""{"ITEM": {}}""")));
    }

    [Fact]
    public void PatchBeforeSignInIsIgnored()
    {
        // With no record to merge into, the patch neither throws nor creates one, and GetItemQty
        // answers 0.
        _f.Data.UpdateUserData(DataFixture.Json("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}}}"""));
        Assert.Null(_f.Data.UserData);
        Assert.Equal(0, _f.Data.GetItemQty(200));
    }
}
