namespace Quillmere.Game;

/// <summary>One episode.</summary>
public class DirectionData
{
    public enum kTYPE
    {
        Prologue = 0, Main = 1, Critical = 2, Gift = 3, BadEnding = 4, Special = 5, Memory = 6, Hidden = 7,
        Event = 8, CharacterEnding = 9, EndingSelect = 10, NormalEnding = 11,
    }

    public int INDEX;
    public int CHAPTER;
    public int ROOT;
    public int STRING_INDEX;
    public string DIRECTION_FILE = "";
    public SceneNumberData SCENE_NUMBER = new();
    public int EX_SCENE_NUMBER;
    public kTYPE TYPE;
    /// <summary>How the episode's lines are shown: 2 as a message thread; anything else in the dialogue box.</summary>
    public int SCRIPT_TYPE;
    public PayData PAY = new();
    public List<IfData> IF = new();
    public List<ItemQtyData> REWARD = new();

    /// <summary>True when no condition of the episode fails.</summary>
    public bool IsCondition()
    {
        foreach (var c in IF)
            if (!IsCondition(c.NEED_TYPE, c.NEED_INDEX, c.NEED_QTY)) return false;
        return true;
    }

    /// <summary>
    /// Whether the episode's condition of that kind and index holds. The entry is looked up again
    /// by kind and index, so of two such entries the first one's quantity decides.
    /// </summary>
    public bool IsCondition(IfData.kTYPE type, int index, int qty)
    {
        var entry = IF.Find(c => c.NEED_TYPE == type && c.NEED_INDEX == index);
        if (entry == null) return false;
        var data = DataManager.Instance;
        switch (entry.NEED_TYPE)
        {
            case IfData.kTYPE.Favor: return data.GetFavor(index) >= entry.NEED_QTY;
            case IfData.kTYPE.Clothes: return true;
            case IfData.kTYPE.Story: return data.IsClearStoryAll(index);
            case IfData.kTYPE.Character: return true;
            case IfData.kTYPE.AnyEnding: return CountOwnedEndings(qty);
            default: return false;
        }
    }

    // Walks the episode rows from the last towards the first; the first row is never looked at.
    private static bool CountOwnedEndings(int qty)
    {
        var rows = TableManager.Instance.GetDirectionData();
        var tables = TableManager.Instance;
        var data = DataManager.Instance;
        var count = 0;
        for (var i = rows.Count - 1; i > 0; i--)
        {
            var row = rows[i];
            if (row.TYPE != kTYPE.CharacterEnding && row.TYPE != kTYPE.Hidden) continue;
            if (row.REWARD.Count == 0) continue;
            var owned = row.REWARD.Exists(r =>
                tables.GetItemType(r.ITEM_CODE) == ItemData.kTYPE.Illust &&
                data.HasItemQty(r.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage));
            if (!owned) continue;
            count++;
            if (count == qty) return true;
        }
        return false;
    }
}
