/*
 * Checks that the content tables load, tolerate bad input and answer lookups, and that the sample
 * content is consistent in itself. The first class swaps the text loader or single files, reloads
 * the tables through the TableManager singleton and compares the lookups with known rows. The
 * second class changes nothing: it walks the sample tables and follows their codes to items,
 * names, sprites, episodes and other rows. A failure in the first class points at loading or
 * lookup code, while one in the second usually points at the content files. Loading replaces the
 * lists on the shared manager, so a test must reload before it reads its own rows.
 */
namespace Quillmere.Game.Tests.Data;

public class TableTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static TableManager T => TableManager.Instance;

    private void LoadFrom(Dictionary<string, string?> files)
    {
        // A path in the dictionary wins even when its text is null, which is how a missing file is
        // simulated; other paths still read the real content.
        TableManager.LoadText = path => files.TryGetValue(path, out var text) ? text : ContentTables.LoadText(path);
        // Drops errors logged before this point, so that a later count covers this load alone.
        _f.Errors.Clear();
        T.LoadDefaultBundles();
    }

    /// <summary>
    /// Records each path as it is requested. The comparison covers order and number, so a table
    /// read twice, skipped or moved fails here.
    /// </summary>
    [Fact]
    public void TablesLoadInTheirFixedOrderFromTheContentFiles()
    {
        var asked = new List<string>();
        TableManager.LoadText = path => { asked.Add(path); return ContentTables.LoadText(path); };
        _f.Errors.Clear();
        T.LoadDefaultBundles();

        Assert.Equal(TableManager.kTABLE_ORDER.Select(n => "Scripts/" + n), asked);
        Assert.Empty(_f.Errors);
        // An empty list here means that a table was read but its rows never reached their field.
        var lists = new System.Collections.ICollection[]
        {
            T.m_ListOfRandomItemData, T.m_ListOfCharacterData, T.m_ListOfMissionData, T.m_ListOfValueData, T.m_ListOfItemData,
            T.m_ListOfShopData, T.m_ListOfTutorialData, T.m_ListOfCurrencySaleData, T.m_ListOfDirectionData, T.m_ListOfClosetData,
            T.m_ListOfChapterRewardData, T.m_ListOfNoteData, T.m_ListOfGalleryData, T.m_ListOfAdShopData, T.m_ListOfLobbyScriptData,
            T.m_ListOfEventSaleData, T.m_ListOfLobbyIllustData, T.m_ListOfStoryMapData, T.m_ListOfBoxRewardData,
        };
        Assert.All(lists, Assert.NotEmpty);
    }

    /// <summary>
    /// Empty text is a valid empty table and logs nothing. Missing text, an object in place of the
    /// array, a cut-off array and plain text log one error each. In each case the item lookups
    /// answer null or None, and the shop table still loads.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 0)]
    [InlineData("{\"ITEM_CODE\": 200}", 1)]
    [InlineData("[{\"ITEM_CODE\": 200,", 1)]
    [InlineData("not json", 1)]
    public void AMissingOrMalformedTableIsEmpty(string? text, int errors)
    {
        LoadFrom(new() { ["Scripts/ITEM"] = text });
        Assert.Empty(T.m_ListOfItemData);
        Assert.Equal(errors, _f.Errors.Count);
        Assert.Null(T.GetItemData(200));
        Assert.Equal(ItemData.kTYPE.None, T.GetItemType(200));
        Assert.NotEmpty(T.m_ListOfShopData);
    }

    /// <summary>
    /// An exception from the loader is contained: it costs one error and one empty table, and the
    /// box rewards are still filled.
    /// </summary>
    [Fact]
    public void ALoaderThatThrowsGivesAnEmptyTable()
    {
        TableManager.LoadText = path => path == "Scripts/SHOP" ? throw new IOException("gone") : ContentTables.LoadText(path);
        _f.Errors.Clear();
        T.LoadDefaultBundles();
        Assert.Empty(T.GetShopDatas());
        Assert.Single(_f.Errors);
        Assert.NotEmpty(T.m_ListOfBoxRewardData);
    }

    [Fact]
    public void RowsKeepFileOrderAndARepeatedKeyKeepsTheFirst()
    {
        LoadFrom(new()
        {
            ["Scripts/ITEM"] = """[{"ITEM_CODE": 200, "ITEM_TYPE": 1, "FAVOR": 1, "EXTRA": "x"}, {"ITEM_CODE": 200, "ITEM_TYPE": 2, "FAVOR": 2}, 5, {"ITEM_CODE": 9, "ITEM_TYPE": 55}]""",
            ["Scripts/RANDOMITEM"] = """[{"INDEX": 7001}, {"INDEX": 7001, "REWARD_LIST": [{"ITEM_CODE": 1, "PROB": 3}]}]""",
            ["Scripts/CHARACTER"] = """[{"INDEX": 3, "MAX_FAVOR": 50}, {"INDEX": 1}, {"INDEX": 3, "MAX_FAVOR": 99}]""",
        });
        Assert.Equal(1, T.GetItemData(200)!.FAVOR);
        // Lookup by code stops at the first row for 200, but listing by type still finds the
        // second one, because both rows stay in the list.
        Assert.Equal(2, T.GetItemDatas(ItemData.kTYPE.Gift).Single().FAVOR);
        Assert.Equal((ItemData.kTYPE)55, T.GetItemType(9));
        Assert.Equal(3, T.m_ListOfItemData.Count);
        Assert.True(T.IsRandomItem(7001));
        // The first row for 7001 has no REWARD_LIST. That gives an empty list, not null, and the
        // later row with rewards does not fill it in.
        Assert.Empty(T.GetRandomItemRewards(7001)!);
        Assert.Equal(50, T.GetMaxFavor(3));
        // Both rows for character 3 are listed, while the row with index 1 is left out.
        Assert.Equal(new[] { 3, 3 }, T.GetCharacterDatas().Select(c => c.INDEX));
    }

    /// <summary>
    /// Each lookup has its own quiet answer for an unknown key: 0, None, null, an empty string or
    /// an empty list. The last two lines show known keys, so the test cannot pass on empty tables.
    /// </summary>
    [Fact]
    public void LookupsOfUnknownKeysAnswerNothing()
    {
        Assert.Equal(0, T.GetValue(12345));
        Assert.Equal(0, T.GetMaxFavor(42));
        Assert.Equal(ItemData.kTYPE.None, T.GetItemType(1));
        Assert.Null(T.GetShopData(-1));
        Assert.Equal("", T.GetDirectionFileName(-1));
        Assert.Empty(T.GetGalleryData(7));
        Assert.Null(T.GetGalleryData(7, 3101));
        Assert.Null(T.GetStoryMapData(-1));
        Assert.Null(T.GetRandomItemRewards(1));
        Assert.Equal(3, T.GetValue(30023));
        Assert.Equal("Chapter1_03", T.GetDirectionFileName(103));
    }

    [Fact]
    public void PickMissionDrawsAmongTheOtherRowsOrAnswersNone()
    {
        var draws = new List<int>();
        // Picks the last candidate and notes how many there were. With four missions, excluding
        // none draws from 4 and gives 1203; excluding 1203 draws from 3 and gives 1202.
        DataHooks.RandomRange = max => { draws.Add(max); return max - 1; };
        Assert.Equal(1203, T.PickMission(0));
        Assert.Equal(1202, T.PickMission(1203));
        Assert.Equal(new[] { 4, 3 }, draws);

        // Both rows equal the excluded index 0, so no candidate is left and the answer is 0, the
        // same as for an empty table.
        LoadFrom(new() { ["Scripts/MISSION"] = """[{"INDEX": 0}, {"INDEX": 0}]""" });
        Assert.Equal(0, T.PickMission(0));
        LoadFrom(new() { ["Scripts/MISSION"] = "[]" });
        Assert.Equal(0, T.PickMission(0));
    }

    /// <summary>
    /// Index 202 comes last among the packages, so the order is not that of the index.
    /// </summary>
    [Theory]
    [InlineData(ShopData.kTAB.Item, new[] { 1008, 1009, 1010, 1011 })]
    [InlineData(ShopData.kTAB.Costume, new[] { 1004, 1005, 1006, 1007 })]
    [InlineData(ShopData.kTAB.Package, new[] { 1001, 1002, 202 })]
    [InlineData(ShopData.kTAB.None, new int[0])]
    public void ShopTabsTakeTheirRowTypeSortedByOrder(ShopData.kTAB tab, int[] expected)
    {
        Assert.Equal(expected, T.GetShopDatas(tab).Select(s => s.INDEX));
    }

    /// <summary>
    /// For the None tab, rows 3 and 1 match by type and come out by SORT_ORDER 1 and 5; row 2 has
    /// another type, and row 4 is an exchange row.
    /// </summary>
    [Fact]
    public void ShopSortingIsByOrderAndTheNoneTabLooksForPackages()
    {
        LoadFrom(new()
        {
            ["Scripts/SHOP"] = """
            [{"INDEX": 1, "TYPE": 1, "TAB": 0, "SORT_ORDER": 5}, {"INDEX": 2, "TYPE": 0, "TAB": 0},
             {"INDEX": 3, "TYPE": 1, "TAB": 0, "SORT_ORDER": 1}, {"INDEX": 4, "TYPE": 10, "TAB": 0},
             {"INDEX": 5, "TYPE": 10, "TAB": 1, "SORT_ORDER": 2}, {"INDEX": 6, "TYPE": 10, "TAB": 1, "SORT_ORDER": 1}]
            """,
        });
        Assert.Equal(new[] { 3, 1 }, T.GetShopDatas(ShopData.kTAB.None).Select(s => s.INDEX));
        Assert.Equal(new[] { 6, 5 }, T.GetExchangeDatas(UIShop.kEXCHANGE_TAB.Gift).Select(s => s.INDEX));
        Assert.Empty(T.GetExchangeDatas(UIShop.kEXCHANGE_TAB.Costume));
        // Row 4 is an exchange row with tab 0, and no exchange tab may show it; asking each enum
        // value proves it.
        Assert.DoesNotContain(Enum.GetValues<UIShop.kEXCHANGE_TAB>().SelectMany(T.GetExchangeDatas), s => s.INDEX == 4);
    }

    /// <summary>
    /// Row 1 names character 2 twice and must still appear once. Row 3 matches through its second
    /// condition. Row 2 has the right condition but the wrong type, and row 4 names another
    /// character.
    /// </summary>
    [Fact]
    public void SubStoriesListEachEpisodeOnce()
    {
        LoadFrom(new()
        {
            ["Scripts/DIRECTION_SEQ"] = """
            [{"INDEX": 1, "TYPE": 3, "IF": [{"NEED_TYPE": 4, "NEED_INDEX": 2}, {"NEED_TYPE": 4, "NEED_INDEX": 2}]},
             {"INDEX": 2, "TYPE": 1, "IF": [{"NEED_TYPE": 4, "NEED_INDEX": 2}]},
             {"INDEX": 3, "TYPE": 6, "IF": [{"NEED_TYPE": 1, "NEED_INDEX": 2}, {"NEED_TYPE": 4, "NEED_INDEX": 2}]},
             {"INDEX": 4, "TYPE": 6, "IF": [{"NEED_TYPE": 4, "NEED_INDEX": 3}]}]
            """,
        });
        Assert.Equal(new[] { 1, 3 }, T.GetSubStoryDirectionData(2).Select(d => d.INDEX));
    }

    [Fact]
    public void GalleryMapIsRebuiltOnEveryLoadAndSharesTheTableLists()
    {
        Assert.Equal(new[] { 3101, 3102, 3103, 3901 }, T.GetGalleryData(1).Select(g => g.ITEM_CODE));
        Assert.Equal(new[] { 3201, 3202, 3209, 3301, 3302, 3309, 3401, 3402, 3409, 3501, 3502, 3509 }, T.GetIllustGalleryData().Select(g => g.ITEM_CODE));
        // The returned list is the table's own, so reversing it changes what later callers get:
        // 3901 now comes first. Callers that want another order need their own copy.
        T.GetGalleryData(1).Reverse();
        Assert.Equal(3901, T.GetGalleryData(1, kREPLAY_TYPE.Hidden).Single().ITEM_CODE);
        Assert.Equal(3901, T.GetGalleryData(1)[0].ITEM_CODE);

        // The new file has no row for character 1, so its old entries must be gone; a map that was
        // only added to would still hold them.
        LoadFrom(new() { ["Scripts/GALLERY"] = """[{"ITEM_CODE": 9, "CHARACTER": 4}]""" });
        Assert.Empty(T.GetGalleryData(1));
        Assert.Equal(9, T.GetGalleryData(4).Single().ITEM_CODE);
    }

    /// <summary>
    /// Episode 512 is not the main episode of spot 5002, which is 502, yet the lookup finds the
    /// spot through its episode list.
    /// </summary>
    [Fact]
    public void StoryMapLookupMatchesAnyEpisodeOfASpot()
    {
        // The evening alone shares the date's spot.
        var date = T.GetStoryMapData(new DirectionData { INDEX = 512 });
        Assert.Equal(5002, date!.INDEX);
        Assert.Equal(502, date.MainDirectionIndex);
        Assert.Equal(6, T.GetStoryMapDatas(kCHAPTER.Chapter1).Count);
    }

    /// <summary>
    /// 5000 equals EDDT and is still inside, while 999 is one millisecond before STDT and outside.
    /// Setting ServerDT also clears the tick, so the clock reads exactly these values.
    /// </summary>
    [Fact]
    public void CurrencySaleWindowIncludesBothEnds()
    {
        var sale = new CurrencySaleData { TYPE_NAME = "OFFERWALL", UNIXTIME = new UnixTimeData { STDT = 1000, EDDT = 5000 } };
        _f.Data.ServerDT = 5000;
        Assert.True(T.IsValidOfferwallEvent(sale));
        _f.Data.ServerDT = 999;
        Assert.False(T.IsValidOfferwallEvent(sale));
        // A time inside the window of the sample table's own OFFERWALL row, which the lookups by
        // name read.
        _f.Data.ServerDT = 1796083200000;
        Assert.True(T.IsValidOfferwallEvent("OFFERWALL"));
        Assert.False(T.IsValidOfferwallEvent("NONE"));
        Assert.True(T.IsAnyOfferwallEvent());
    }

    /// <summary>
    /// Moving the first tip to the end of the copy leaves the manager's order alone. The copy is
    /// shallow: both lists hold the same LoadingData objects, so changing a tip's fields would show
    /// in both.
    /// </summary>
    [Fact]
    public void LoadingTipsComeAsACopyWhenAsked()
    {
        T.m_LinkedListOfLoadingScriptData = new LinkedList<LoadingData>(new[] { new LoadingData { INDEX = 1 }, new LoadingData { INDEX = 2 } });
        var copy = T.GetLoadingScriptList(true);
        var first = copy.First!.Value;
        copy.RemoveFirst();
        copy.AddLast(first);
        Assert.Equal(new[] { 1, 2 }, T.GetLoadingScriptList(false).Select(l => l.INDEX));
        Assert.Same(first, T.GetLoadingScriptList(false).First!.Value);
    }

    /// <summary>
    /// These two files are not among the lists the manager fills, so they are parsed directly from
    /// their text.
    /// </summary>
    [Fact]
    public void ReadByTheirScreensTheOtherTwoFilesParseTheSameWay()
    {
        var attendance = TableManager.ParseTable<AttendanceData>("Scripts/ATTENDANCE", ContentTables.LoadText("Scripts/ATTENDANCE"));
        var select = TableManager.ParseTable<SelectItemData>("Scripts/SELECTITEM", ContentTables.LoadText("Scripts/SELECTITEM"));
        Assert.Equal(Enumerable.Range(1, 7), attendance.Select(a => a.INDEX));
        Assert.Equal(SelectRewardData.kTYPE.Illust, select.Single().REWARD_LIST.Last().TYPE);
    }
}

/// <summary>
/// Guards the sample content against rows that point nowhere, which the lookups would otherwise
/// answer with null or 0 without any error.
/// </summary>
public class SampleContentTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static TableManager T => TableManager.Instance;

    // Every code the tables hand out as a reward or price is an item (or a character, for favour).
    private static IEnumerable<(string where, int code)> RewardCodes()
    {
        foreach (var s in T.GetShopDatas())
        {
            // Code 0 means that the row has no item as its price, so there is nothing to look up.
            if (s.PAYMENT.ITEM_CODE != 0) yield return ($"SHOP {s.INDEX} payment", s.PAYMENT.ITEM_CODE);
            foreach (var r in s.REWARD) yield return ($"SHOP {s.INDEX}", r.ITEM_CODE);
        }
        foreach (var d in T.GetDirectionData()) foreach (var r in d.REWARD) yield return ($"DIRECTION_SEQ {d.INDEX}", r.ITEM_CODE);
        foreach (var c in T.GetChapterRewardData()) foreach (var p in c.PROGRESS_REWARD) yield return ($"CHAPTER_REWARD {c.CHAPTER}", p.REWARD);
        foreach (var m in T.GetMissionDatas()) foreach (var r in m.REWARD) yield return ($"MISSION {m.INDEX}", r.ITEM_CODE);
        // The box's own index is yielded beside its contents, because a box is itself an item the
        // player holds.
        foreach (var r in T.m_ListOfRandomItemData) { yield return ("RANDOMITEM", r.INDEX); foreach (var x in r.REWARD_LIST) yield return ($"RANDOMITEM {r.INDEX}", x.ITEM_CODE); }
        foreach (var b in T.m_ListOfBoxRewardData) { yield return ("BOX_REWARD", b.ITEM_CODE); foreach (var x in b.REWARD) yield return ($"BOX_REWARD {b.ITEM_CODE}", x.ITEM_CODE); }
        // A gallery row may have no reward, marked by code 0; its own item code is checked either
        // way.
        foreach (var g in T.GetGalleryDataList()) { yield return ("GALLERY", g.ITEM_CODE); if (g.REWARD.ITEM_CODE != 0) yield return ($"GALLERY {g.ITEM_CODE}", g.REWARD.ITEM_CODE); }
        foreach (var n in T.GetNoteData()) { yield return ("NOTE", n.ITEM_CODE); yield return ($"NOTE {n.INDEX}", n.REWARD.ITEM_CODE); }
        foreach (var c in T.GetClosetDatas()) yield return ("CLOSET_SEQ", c.INDEX);
        foreach (var l in T.GetLobbyIllustDatas()) yield return ("LOBBY_ILLUST", l.ITEM_CODE);
        // Attendance and select items are parsed here because the manager keeps no list of them.
        foreach (var a in TableManager.ParseTable<AttendanceData>("a", ContentTables.LoadText("Scripts/ATTENDANCE"))) foreach (var r in a.REWARD) yield return ($"ATTENDANCE {a.INDEX}", r.ITEM_CODE);
        foreach (var s in TableManager.ParseTable<SelectItemData>("s", ContentTables.LoadText("Scripts/SELECTITEM"))) foreach (var r in s.REWARD_LIST)
            yield return ($"SELECTITEM {s.INDEX}", r.ITEM_CODE);
    }

    [Fact]
    public void EveryRewardIsAnItemOrACharacter()
    {
        // Collects the codes with their source, so a failure names the table and row instead of
        // just a number.
        var missing = RewardCodes().Where(x => T.GetItemData(x.code) == null && !Enum.IsDefined(typeof(kCHARACTER), x.code)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryItemHasANameInBothLanguages()
    {
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentTables.Folder!, "..", "scripts", "STRING_SERVER.json")))!.AsArray();
        // An item's name is the string row whose INDEX equals the item code; a row with either
        // language empty does not count as named.
        var named = table.Where(r => !string.IsNullOrEmpty((string?)r!["SCRIPT"]!["KOREAN"]) && !string.IsNullOrEmpty((string?)r["SCRIPT"]!["ENGLISH"]))
            .Select(r => (int)r!["INDEX"]!).ToHashSet();
        var unnamed = T.m_ListOfItemData.Select(i => i.ITEM_CODE).Where(c => !named.Contains(c)).ToList();
        Assert.Empty(unnamed);
        Assert.Contains(UIItemPopup.kTEXT_ITEM_NAME_FORMAT, named);
    }

    [Fact]
    public void AnItemWithAPriceRowCostsTheSameOnTheShopTabs()
    {
        // The price row (the shop row named by the item's code) prices it everywhere else and is what a second one pays back.
        var differ = T.GetShopDatas().Where(s => s.TAB != ShopData.kTAB.None && s.TYPE != ShopData.kTYPE.Exchange && s.REWARD.Count == 1)
            .Select(s => (row: s, price: T.GetShopData(s.MainReward!.ITEM_CODE)))
            .Where(x => x.price != null && (x.price.PAYMENT.ITEM_CODE, x.price.PAYMENT.QTY) != (x.row.PAYMENT.ITEM_CODE, x.row.PAYMENT.QTY))
            .Select(x => $"{x.row.INDEX} asks {x.row.PAYMENT.QTY}, price row {x.price!.INDEX} {x.price.PAYMENT.QTY}").ToList();
        Assert.Empty(differ);
    }

    [Fact]
    public void EveryCostumeAndAccessoryHasItsIconInTheItemAtlas()
    {
        var atlas = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentTables.Folder!, "..", "art", "atlases", "Item.json")))!;
        // Sprite names are numbers. ToDictionary throws on a repeated name, so a duplicate sprite
        // fails the test as well.
        var sprites = atlas["sprites"]!.AsArray().ToDictionary(s => int.Parse((string)s!["name"]!), s => s!);
        var closet = T.GetClosetDatas().Select(c => c.INDEX).ToHashSet();
        var problems = new List<string>();
        foreach (var code in closet)
        {
            // A closet item's icon has its own number, the item code plus a fixed offset. A
            // wearable sprite must name the item it shows; any other kind just has to have the
            // garment shape.
            var icon = code + Constants.kOFFSET_COSTUME_ICON;
            if (!sprites.TryGetValue(icon, out var s)) problems.Add($"{code}: no sprite {icon}");
            // Where the icon's name is another closet item's own code, that item's picture stands there.
            else if (closet.Contains(icon)) continue;
            else if ((string?)s["kind"] == "wearable" ? (int)s["item"]! != code : (string?)s["shape"] != "garment")
                problems.Add($"{code}: sprite {icon} is no picture of it");
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Follows each reference the lookups rely on: spots to their episodes and parent spots, ad
    /// shop rows to shop rows, and episodes to the next scene.
    /// </summary>
    [Fact]
    public void EpisodesSpotsAndStepsPointAtRowsThatExist()
    {
        Assert.All(T.GetStoryMapDatas(), s => Assert.All(s.DIRECTION_INDEX, d => Assert.NotNull(StoryManager.Instance.GetDirectionData(d.INDEX))));
        Assert.All(T.GetStoryMapDatas(), s => Assert.All(s.ROOT, r => Assert.NotNull(T.GetStoryMapData(r.INDEX))));
        Assert.All(T.GetAdShopData(), a => Assert.All(a.SHOP_INDEX, i => Assert.NotNull(T.GetShopData(i.INDEX))));
        // A NEXT of 0 ends a chain of scenes. Any other value must be some episode's CURRENT, or
        // the story would stop there.
        Assert.All(T.GetDirectionData().Where(d => d.SCENE_NUMBER.NEXT != 0),
            d => Assert.Contains(T.GetDirectionData(), n => n.SCENE_NUMBER.CURRENT == d.SCENE_NUMBER.NEXT));
        // Lookups keep the first row of a repeated key, so a duplicate episode would be
        // unreachable by its index.
        Assert.Equal(T.GetDirectionData().Count, T.GetDirectionData().Select(d => d.INDEX).Distinct().Count());
        Assert.All(T.GetCharacterDatas(), c => Assert.InRange(c.MAX_FAVOR, 1, int.MaxValue));
        // GetValue answers 0 for a missing key, so a lost row would raise no error; these keys are
        // therefore checked by name.
        foreach (var key in new[] { 30000, 30001, 30002, 30005, 30006, 30007, 30009, 30010, 30013, 30014, 30015, 30016, 30017, 30018, 30020, 30021, 30022, 30023, 30025, 30026, 30027, 30029, 30030, 30031 })
            Assert.Contains(T.m_ListOfValueData, v => v.INDEX == key);
    }
}
