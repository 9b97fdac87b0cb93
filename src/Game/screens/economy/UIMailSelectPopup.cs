namespace Quillmere.Game;

/// <summary>The mail select popup's choices: mail id to the rewards picked for its select boxes, in the order picked.</summary>
public class UIMailSelectPopup : WLayer
{
    public static Dictionary<long, List<ItemQtyData>> m_DictionaryOfSelectItems = new();

    public static Dictionary<long, List<ItemQtyData>> GetSelectedItems() => m_DictionaryOfSelectItems;

    public static void Clear() => m_DictionaryOfSelectItems.Clear();
}
