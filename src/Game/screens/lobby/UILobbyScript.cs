using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The lines the standing lobby character may say now: its rows filtered by the local time of day, the
/// costume and accessory it wears and the player's favour; a touch draws the next one.
/// </summary>
public class UILobbyScript : WObject
{
    public const int kMINUTE_HOUR = 60;
    public const int kMINUTE_MORNING = 420;
    public const int kMINUTE_NOON = 750;
    public const int kMINUTE_AFTERNOON = 1080;
    public const int kMINUTE_NIGHT = 1320;

    /// <summary>The local wall clock the lines follow; tests set a fixed time.</summary>
    public static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>Draws n with 0 &lt;= n &lt; max; tests fix the draw.</summary>
    public static Func<int, int> Draw = max => Random.Shared.Next(max);

    public Label? m_LabelOfBubble;
    public LinkedList<LobbyScriptData> m_CurrentLobbyScriptLinkedList = new();
    public int m_CharacterCode;

    public VNCharacterData? CurrentCharacterData { get; private set; }

    public static int CurrentMinute
    {
        get
        {
            var now = LocalNow();
            return now.Hour * kMINUTE_HOUR + now.Minute;
        }
    }

    public override void DisposeObject() { }

    public void UpdateLobbyScriptData()
    {
        m_CharacterCode = DataManager.Instance.UserData?.LOBBY_CHARACTER_INDEX ?? 0;
        m_CurrentLobbyScriptLinkedList.Clear();
        foreach (var row in TableManager.Instance.GetLobbyScriptDatas(m_CharacterCode)) m_CurrentLobbyScriptLinkedList.AddLast(row);
        TimeCheck();
        CostumeCheck();
        AccessoryCheck();
        FavorCheck();
    }

    public void UpdateLobbyScript()
    {
        var list = m_CurrentLobbyScriptLinkedList;
        if (list.Count == 0)
        {
            if (m_LabelOfBubble != null) m_LabelOfBubble.Text = "";
            CurrentCharacterData = null;
            return;
        }
        // The line at the end is never drawn, so two lines or more never repeat back to back.
        var n = list.Count == 1 ? 0 : Draw(list.Count - 1);
        var node = list.First!;
        for (var i = 0; i < n; i++) node = node.Next!;
        var line = node.Value;
        if (m_LabelOfBubble != null) m_LabelOfBubble.Text = line.SCRIPT.Script ?? "";
        CurrentCharacterData = line.CHARACTER;
        list.Remove(node);
        list.AddLast(line);
    }

    public static LobbyScriptData.kTYPE PeriodOf(int minute) => minute switch
    {
        >= kMINUTE_MORNING and < kMINUTE_NOON => LobbyScriptData.kTYPE.Morning,
        >= kMINUTE_NOON and < kMINUTE_AFTERNOON => LobbyScriptData.kTYPE.Noon,
        >= kMINUTE_AFTERNOON and < kMINUTE_NIGHT => LobbyScriptData.kTYPE.Afternoon,
        _ => LobbyScriptData.kTYPE.Night,
    };

    public void TimeCheck()
    {
        var period = PeriodOf(CurrentMinute);
        var drop = new Stack<LobbyScriptData>();
        foreach (var row in m_CurrentLobbyScriptLinkedList)
            if (row.TIME.TotalMinute != 0 && row.TYPE != period) drop.Push(row);
        RemoveDataFromStack(drop);
    }

    /// <summary>The character's own wardrobe entry, looked up by its code: the list may be short or in any order.</summary>
    private CostumeCharacterData? Worn() => DataManager.Instance.GetCostumeCharacterData(m_CharacterCode);

    public void CostumeCheck() => WearCheck(Worn()?.COSTUME ?? 0, r => r.COSTUME);

    public void AccessoryCheck() => WearCheck(Worn()?.ACC ?? 0, r => r.ACC);

    private void WearCheck(int worn, Func<LobbyScriptData, int> needs)
    {
        var drop = new Stack<LobbyScriptData>();
        foreach (var row in m_CurrentLobbyScriptLinkedList)
        {
            var need = needs(row);
            if (need == 0) continue;
            if (need != worn) { drop.Push(row); continue; }
            if (row.TYPE == LobbyScriptData.kTYPE.Special)
            {
                SpecialCheck();
                break;
            }
        }
        RemoveDataFromStack(drop);
    }

    public void SpecialCheck()
    {
        m_CurrentLobbyScriptLinkedList.Clear();
        foreach (var row in TableManager.Instance.GetLobbyScriptDatas(m_CharacterCode))
            if (row.TYPE == LobbyScriptData.kTYPE.Special) m_CurrentLobbyScriptLinkedList.AddLast(row);
    }

    public void FavorCheck()
    {
        if (m_CharacterCode == (int)kCHARACTER.Player) return;
        var favor = DataManager.Instance.GetFavor(m_CharacterCode);
        var drop = new Stack<LobbyScriptData>();
        foreach (var row in m_CurrentLobbyScriptLinkedList)
            if (row.INTIMACY_QTY > favor) drop.Push(row);
        RemoveDataFromStack(drop);
    }

    public void RemoveDataFromStack(Stack<LobbyScriptData> stack)
    {
        while (stack.Count > 0) m_CurrentLobbyScriptLinkedList.Remove(stack.Pop());
    }
}
