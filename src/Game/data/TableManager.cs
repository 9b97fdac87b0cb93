/*
 * Loads the game's static content tables from JSON text into typed row lists and answers lookups
 * over them. LoadLocalResources fills the local texts and loading tips, while LoadDefaultBundles
 * passes each bundle table through Load and ParseTable and then groups the gallery rows by
 * character. A table that is missing, unreadable or not an array is logged and left empty, so the
 * remaining tables still load. Lookups made before loading find empty lists. Some getters hand out
 * the table's own list and others a filtered new one, so a caller must know which it holds before
 * changing it.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The static tables of the content and their lookups. Every lookup scans in file order; the first match wins.</summary>
public class TableManager : SingletonObject<TableManager>
{
    /// <summary>The tables of the scripts bundle, in the order they are read.</summary>
    public static readonly string[] kTABLE_ORDER =
    {
        "RANDOMITEM", "CHARACTER", "MISSION", "VALUE", "ITEM", "SHOP", "TUTORIAL", "CURRENCYSALE",
        "DIRECTION_SEQ", "CLOSET_SEQ", "CHAPTER_REWARD", "NOTE", "GALLERY", "AD_SHOP", "LOBBY_SCRIPT",
        "EVENT_SALE", "LOBBY_ILLUST", "STORY_MAP", "BOX_REWARD",
    };

    /// <summary>
    /// Reads a table's text by path ("Scripts/ITEM"); null when the file is missing. The start sequence
    /// points it at the scripts bundle.
    /// </summary>
    public static Func<string, string?> LoadText = _ => throw new UnwiredHookException("TableManager.LoadText");

    /// <summary>Loads the built-in local text table; the text manager takes it over.</summary>
    public static Action LoadLocalTextTable = () => TextManager.Instance.LoadLocalTextFile("Scripts/STRING_LOCAL", true);

    /// <summary>
    /// The lists start empty rather than null, so a lookup before loading finds nothing instead of
    /// failing. Loading assigns a new list each time; a list fetched earlier keeps the old rows.
    /// </summary>
    public List<RandomItemData> m_ListOfRandomItemData = new();
    public List<CharacterData> m_ListOfCharacterData = new();
    public List<MissionData> m_ListOfMissionData = new();
    public List<ValueData> m_ListOfValueData = new();
    public List<ItemData> m_ListOfItemData = new();
    public List<ShopData> m_ListOfShopData = new();
    public List<TutorialData> m_ListOfTutorialData = new();
    public List<CurrencySaleData> m_ListOfCurrencySaleData = new();
    public List<DirectionData> m_ListOfDirectionData = new();
    public List<ClosetData> m_ListOfClosetData = new();
    public List<ChapterRewardData> m_ListOfChapterRewardData = new();
    public List<NoteData> m_ListOfNoteData = new();
    public List<GalleryData> m_ListOfGalleryData = new();
    public List<AdShopData> m_ListOfAdShopData = new();
    public List<LobbyScriptData> m_ListOfLobbyScriptData = new();
    public List<EventSaleData> m_ListOfEventSaleData = new();
    public List<LobbyIllustData> m_ListOfLobbyIllustData = new();
    public List<StoryMapData> m_ListOfStoryMapData = new();
    public List<BoxRewardData> m_ListOfBoxRewardData = new();

    /// <summary>
    /// Kept as a linked list because GetLoadingScriptList can hand this very object to its caller.
    /// </summary>
    public LinkedList<LoadingData> m_LinkedListOfLoadingScriptData = new();
    /// <summary>
    /// Gallery rows grouped by their CHARACTER value. It holds the same row objects as
    /// m_ListOfGalleryData and is only filled by BuildGalleryMap, so replacing that list without
    /// rebuilding leaves this map on the old rows.
    /// </summary>
    public Dictionary<int, List<GalleryData>> m_DicOfGalleryData = new();

    // ---- loading ----

    /// <summary>The built-in part: local texts and loading tips.</summary>
    public void LoadLocalResources()
    {
        LoadLocalTextTable();
        // Reads through Resources and not through the LoadText hook, which throws until it is
        // assigned. The tips therefore do not depend on the scripts bundle.
        var rows = ParseTable<LoadingData>("Scripts/LOADING", Resources.LoadText("Scripts/LOADING"));
        m_LinkedListOfLoadingScriptData = new LinkedList<LoadingData>(rows);
    }

    /// <summary>The tables of the scripts bundle, one after another, then the gallery map.</summary>
    public void LoadDefaultBundles()
    {
        // The calls follow kTABLE_ORDER name by name, but nothing ties the two together: a new
        // table needs an entry there, a list field and a call here.
        m_ListOfRandomItemData = Load<RandomItemData>("RANDOMITEM");
        m_ListOfCharacterData = Load<CharacterData>("CHARACTER");
        m_ListOfMissionData = Load<MissionData>("MISSION");
        m_ListOfValueData = Load<ValueData>("VALUE");
        m_ListOfItemData = Load<ItemData>("ITEM");
        m_ListOfShopData = Load<ShopData>("SHOP");
        m_ListOfTutorialData = Load<TutorialData>("TUTORIAL");
        m_ListOfCurrencySaleData = Load<CurrencySaleData>("CURRENCYSALE");
        m_ListOfDirectionData = Load<DirectionData>("DIRECTION_SEQ");
        m_ListOfClosetData = Load<ClosetData>("CLOSET_SEQ");
        m_ListOfChapterRewardData = Load<ChapterRewardData>("CHAPTER_REWARD");
        m_ListOfNoteData = Load<NoteData>("NOTE");
        m_ListOfGalleryData = Load<GalleryData>("GALLERY");
        m_ListOfAdShopData = Load<AdShopData>("AD_SHOP");
        m_ListOfLobbyScriptData = Load<LobbyScriptData>("LOBBY_SCRIPT");
        m_ListOfEventSaleData = Load<EventSaleData>("EVENT_SALE");
        m_ListOfLobbyIllustData = Load<LobbyIllustData>("LOBBY_ILLUST");
        m_ListOfStoryMapData = Load<StoryMapData>("STORY_MAP");
        m_ListOfBoxRewardData = Load<BoxRewardData>("BOX_REWARD");
        // Has to come after GALLERY is loaded, since the map is built from m_ListOfGalleryData.
        BuildGalleryMap();
    }

    /// <summary>
    /// Turns a table name into rows and never returns null for a table that cannot be had: a read
    /// error or a missing file is logged and becomes an empty list.
    /// </summary>
    private static List<T> Load<T>(string name) where T : class, new()
    {
        var path = "Scripts/" + name;
        string? text;
        // Only the read is guarded. Exceptions of other types, and those raised while parsing,
        // pass through to the caller of LoadDefaultBundles and leave the later tables unassigned.
        try { text = LoadText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DataHooks.Error($"table {path} could not be read: {ex.Message}");
            return new List<T>();
        }
        // Null means a missing file and is reported. Empty text is a different case: it goes on to
        // ParseTable, which returns an empty table without a report.
        if (text == null)
        {
            DataHooks.Error($"table {path} is missing");
            return new List<T>();
        }
        return ParseTable<T>(path, text);
    }

    /// <summary>A JSON array of row objects; empty text is an empty table, anything else not an array is reported once.</summary>
    public static List<T> ParseTable<T>(string path, string? text) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<T>();
        var rows = JsonRecord.ListFromJson<T>(text);
        // A null result is how the parser's refusal shows here; it is turned into an empty list so
        // that the table fields stay non-null.
        if (rows == null)
        {
            DataHooks.Error($"table {path} is not a JSON array of rows");
            return new List<T>();
        }
        return rows;
    }

    /// <summary>
    /// Fills a local map and assigns it only when complete, so a reload drops the old groups
    /// instead of appending to them.
    /// </summary>
    private void BuildGalleryMap()
    {
        var map = new Dictionary<int, List<GalleryData>>();
        foreach (var row in m_ListOfGalleryData)
        {
            // The first row of a character creates its list and later rows join it. Rows with
            // characters 2, 3, 2 give character 2 the first and third row and character 3 the
            // second, still in file order.
            if (!map.TryGetValue(row.CHARACTER, out var list)) map[row.CHARACTER] = list = new List<GalleryData>();
            list.Add(row);
        }
        m_DicOfGalleryData = map;
    }

    // ---- items, characters, values ----

    public ItemData? GetItemData(int itemcode) => m_ListOfItemData.Find(r => r.ITEM_CODE == itemcode);

    /// <summary>
    /// An unknown code gives None, the same answer as a row whose type is None; use GetItemData to
    /// tell the two apart.
    /// </summary>
    public ItemData.kTYPE GetItemType(int itemCode) => GetItemData(itemCode)?.ITEM_TYPE ?? ItemData.kTYPE.None;

    public List<ItemData> GetItemDatas(ItemData.kTYPE type) => m_ListOfItemData.FindAll(r => r.ITEM_TYPE == type);

    /// <summary>
    /// A missing row reads as 0, so a caller cannot distinguish it from a configured 0.
    /// </summary>
    public int GetValue(int index) => m_ListOfValueData.Find(r => r.INDEX == index)?.VALUE ?? 0;

    public MissionData? GetMissionData(int index) => m_ListOfMissionData.Find(r => r.INDEX == index);

    /// <summary>
    /// Hands out the table itself. Sorting or removing entries would change what the first-match
    /// lookups and PickMission see.
    /// </summary>
    public List<MissionData> GetMissionDatas() => m_ListOfMissionData;

    /// <summary>A mission index at random among the rows other than the excluded one; 0 when there is none.</summary>
    public int PickMission(int index)
    {
        // With missions 1, 2, 3 and index 2 the candidates are 1 and 3. An index that no row has
        // excludes nothing.
        var candidates = new List<int>();
        foreach (var r in m_ListOfMissionData)
            if (r.INDEX != index) candidates.Add(r.INDEX);
        // Returns before the random call, which would otherwise be asked to choose from zero
        // entries.
        if (candidates.Count == 0) return 0;
        // The result is used directly as a list position, so RandomRange must stay within 0 to
        // Count - 1.
        return candidates[DataHooks.RandomRange(candidates.Count)];
    }

    /// <summary>
    /// Leaves out the player's row, which GetCharacterData still finds by index.
    /// </summary>
    public List<CharacterData> GetCharacterDatas() => m_ListOfCharacterData.FindAll(r => r.INDEX != (int)kCHARACTER.Player);

    public CharacterData? GetCharacterData(int characterIndex) => m_ListOfCharacterData.Find(r => r.INDEX == characterIndex);

    /// <summary>
    /// An unknown character gives 0, which UIFavorEffect treats as having no favour scale and
    /// checks before dividing.
    /// </summary>
    public int GetMaxFavor(int characterIndex) => GetCharacterData(characterIndex)?.MAX_FAVOR ?? 0;

    public bool IsRandomItem(int index) => m_ListOfRandomItemData.Exists(r => r.INDEX == index);

    /// <summary>
    /// Null when no row has this index; IsRandomItem tests for the row beforehand.
    /// </summary>
    public List<ItemProbData>? GetRandomItemRewards(int index) => m_ListOfRandomItemData.Find(r => r.INDEX == index)?.REWARD_LIST;

    // ---- shop ----

    public ShopData? GetShopData(int index) => m_ListOfShopData.Find(r => r.INDEX == index);

    public List<ShopData> GetShopDatas() => m_ListOfShopData;

    public List<ShopData> GetShopDatas(ShopData.kTYPE type) => m_ListOfShopData.FindAll(r => r.TYPE == type);

    /// <summary>
    /// The rows of one ordinary shop tab in display order. Each tab shows a single row type, so the
    /// tab decides the type as well.
    /// </summary>
    public List<ShopData> GetShopDatas(ShopData.kTAB tab)
    {
        // Tabs other than Item and Costume fall to Package, including any tab added later without
        // its own case.
        var type = tab switch
        {
            ShopData.kTAB.Item => ShopData.kTYPE.Goods,
            ShopData.kTAB.Costume => ShopData.kTYPE.Clothes,
            _ => ShopData.kTYPE.Package,
        };
        // Both conditions are needed: exchange rows also carry a TAB value and would otherwise
        // appear among the goods.
        var rows = m_ListOfShopData.FindAll(r => r.TAB == tab && r.TYPE == type);
        // Sorts the new list made by FindAll, so the table keeps its file order. List.Sort is not
        // stable, so rows with equal SORT_ORDER may come out in either order.
        rows.Sort((a, b) => a.SORT_ORDER.CompareTo(b.SORT_ORDER));
        return rows;
    }

    public List<ShopData> GetExchangeDatas(UIShop.kEXCHANGE_TAB tab)
    {
        // Exchange tabs are numbered one below the shop tabs: value 0 here selects the kTAB with
        // value 1. Reordering either enum breaks this mapping.
        var shopTab = (ShopData.kTAB)((int)tab + 1);
        var rows = m_ListOfShopData.FindAll(r => r.TAB == shopTab && r.TYPE == ShopData.kTYPE.Exchange);
        rows.Sort((a, b) => a.SORT_ORDER.CompareTo(b.SORT_ORDER));
        return rows;
    }

    public List<AdShopData> GetAdShopData() => m_ListOfAdShopData;

    public List<TutorialData> GetTutorialDatas() => m_ListOfTutorialData;

    // ---- sales ----

    public List<CurrencySaleData> GetCurrencySaleData() => m_ListOfCurrencySaleData;

    public List<CurrencySaleData> GetCurrencySaleData(string typeName) => m_ListOfCurrencySaleData.FindAll(r => r.TYPE_NAME == typeName);

    /// <summary>
    /// Both ends count as running. With a start of 100 and an end of 200, the times 100 and 200 are
    /// valid and 201 is not.
    /// </summary>
    public bool IsValidOfferwallEvent(CurrencySaleData currencyData)
    {
        var now = NetworkManager.GetCurrentTime();
        return currencyData.UNIXTIME.STDT <= now && now <= currencyData.UNIXTIME.EDDT;
    }

    /// <summary>
    /// A type may have several rows with separate periods; one running row is enough.
    /// </summary>
    public bool IsValidOfferwallEvent(string type) => m_ListOfCurrencySaleData.Exists(r => r.TYPE_NAME == type && IsValidOfferwallEvent(r));

    /// <summary>
    /// The method group binds to the overload taking a row, since Exists passes each
    /// CurrencySaleData.
    /// </summary>
    public bool IsAnyOfferwallEvent() => m_ListOfCurrencySaleData.Exists(IsValidOfferwallEvent);

    public List<EventSaleData> GetEventSaleData() => m_ListOfEventSaleData;

    // ---- episodes ----

    public List<DirectionData> GetDirectionData() => m_ListOfDirectionData;

    /// <summary>
    /// The comparison is exact and case-sensitive, so the name must be written as in the table.
    /// </summary>
    public DirectionData? GetDirectionData(string name) => m_ListOfDirectionData.Find(r => r.DIRECTION_FILE == name);

    /// <summary>The script file of the episode; the empty text for an unknown episode.</summary>
    public string GetDirectionFileName(int index) => m_ListOfDirectionData.Find(r => r.INDEX == index)?.DIRECTION_FILE ?? "";

    public List<DirectionData> GetChapterDirectionData(int chapterIndex) => m_ListOfDirectionData.FindAll(r => r.CHAPTER == chapterIndex);

    public List<DirectionData> GetTypeDirectionData(DirectionData.kTYPE type) => m_ListOfDirectionData.FindAll(r => r.TYPE == type);

    public List<DirectionData> GetEndingDirectionData() =>
        m_ListOfDirectionData.FindAll(r => r.TYPE == DirectionData.kTYPE.Hidden || r.TYPE == DirectionData.kTYPE.BadEnding);

    /// <summary>The character's gift and memory episodes, each once, in file order.</summary>
    public List<DirectionData> GetSubStoryDirectionData(int characterCode)
    {
        var result = new List<DirectionData>();
        foreach (var r in m_ListOfDirectionData)
        {
            // The type test comes first, so conditions of other episode types are not looked at.
            if (r.TYPE != DirectionData.kTYPE.Gift && r.TYPE != DirectionData.kTYPE.Memory) continue;
            foreach (var c in r.IF)
            {
                if (c.NEED_TYPE != IfData.kTYPE.Character || c.NEED_INDEX != characterCode) continue;
                // An episode can name the same character in several IF entries, and only the first
                // adds it. The test compares INDEX, so two rows sharing an index also count as one
                // episode.
                if (!result.Exists(x => x.INDEX == r.INDEX)) result.Add(r);
            }
        }
        return result;
    }

    public string GetIllustFileName(int directionIndex) => "";

    // ---- collection ----

    public List<ClosetData> GetClosetDatas() => m_ListOfClosetData;

    /// <summary>
    /// The closet table's INDEX column is matched against an item code here, not against a row
    /// number.
    /// </summary>
    public ClosetData? GetClosetData(int itemCode) => m_ListOfClosetData.Find(r => r.INDEX == itemCode);

    public List<ChapterRewardData> GetChapterRewardData() => m_ListOfChapterRewardData;

    public ChapterRewardData? GetChapterRewardData(int chapterIndex) => m_ListOfChapterRewardData.Find(r => r.CHAPTER == chapterIndex);

    public List<NoteData> GetNoteData() => m_ListOfNoteData;

    public NoteData? GetNoteData(int itemCode) => m_ListOfNoteData.Find(r => r.ITEM_CODE == itemCode);

    public List<GalleryData> GetGalleryDataList() => m_ListOfGalleryData;

    public GalleryData? GetGalleryDataList(int itemCode) => m_ListOfGalleryData.Find(r => r.ITEM_CODE == itemCode);

    /// <summary>The character's own list (shared with the table); an empty list for a character without rows.</summary>
    public List<GalleryData> GetGalleryData(int charCode) =>
        m_DicOfGalleryData.TryGetValue(charCode, out var list) ? list : new List<GalleryData>();

    /// <summary>
    /// Searches only this character's rows, so another character's item gives null;
    /// GetGalleryDataList(itemCode) searches the whole table.
    /// </summary>
    public GalleryData? GetGalleryData(int charCode, int itemCode) => GetGalleryData(charCode).Find(r => r.ITEM_CODE == itemCode);

    public List<GalleryData> GetGalleryData(int charCode, kREPLAY_TYPE replayType) =>
        GetGalleryData(charCode).FindAll(r => r.REPLAY.REPLAY_TYPE == replayType);

    /// <summary>The illustrations of the four leads, in character order.</summary>
    public List<GalleryData> GetIllustGalleryData()
    {
        var result = new List<GalleryData>();
        // Counts through the enum's numeric values, both ends included, so the leads must stay
        // consecutive there. AddRange copies the entries, which keeps the shared per-character
        // lists unchanged.
        for (var c = (int)kCHARACTER.Char2; c <= (int)kCHARACTER.Char5; c++) result.AddRange(GetGalleryData(c));
        return result;
    }

    // ---- lobby and map ----

    public List<LobbyScriptData> GetLobbyScriptDatas() => m_ListOfLobbyScriptData;

    public List<LobbyScriptData> GetLobbyScriptDatas(int characterIndex) => m_ListOfLobbyScriptData.FindAll(r => r.CHARACTER.CODE == characterIndex);

    public List<LobbyIllustData> GetLobbyIllustDatas() => m_ListOfLobbyIllustData;

    public LobbyIllustData? GetLobbyIllustData(int itemCode) => m_ListOfLobbyIllustData.Find(r => r.ITEM_CODE == itemCode);

    public List<StoryMapData> GetStoryMapDatas() => m_ListOfStoryMapData;

    public List<StoryMapData> GetStoryMapDatas(int chapter) => m_ListOfStoryMapData.FindAll(r => (int)r.CHAPTER == chapter);

    public List<StoryMapData> GetStoryMapDatas(kCHAPTER chapter) => m_ListOfStoryMapData.FindAll(r => r.CHAPTER == chapter);

    public StoryMapData? GetStoryMapData(int index) => m_ListOfStoryMapData.Find(r => r.INDEX == index);

    /// <summary>
    /// Returns the first map entry that lists the episode. Episodes are matched by INDEX, so the
    /// argument need not be the table's own row object.
    /// </summary>
    public StoryMapData? GetStoryMapData(DirectionData data) => m_ListOfStoryMapData.Find(r => r.DIRECTION_INDEX.Exists(d => d.INDEX == data.INDEX));

    public BoxRewardData? GetBoxRewardData(int itemCode) => m_ListOfBoxRewardData.Find(r => r.ITEM_CODE == itemCode);

    /// <summary>
    /// The copy has its own nodes but shares the LoadingData objects. Without it, removing or
    /// reordering entries changes the kept list for later callers too.
    /// </summary>
    public LinkedList<LoadingData> GetLoadingScriptList(bool isDeepCopy) =>
        isDeepCopy ? new LinkedList<LoadingData>(m_LinkedListOfLoadingScriptData) : m_LinkedListOfLoadingScriptData;
}
