using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The lobby (least form until the lobby screens land): the shop at dusk, the player's name and
/// gems, and the redraw the costume replies ask for.</summary>
public partial class UILobby : WLayer
{
    public enum kNOTIFY { UpdateCharacter = 0 }

    public Label? m_LabelOfName;
    public Label? m_LabelOfGems;

    /// <summary>How many times the character was redrawn.</summary>
    public int CharacterUpdates { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        SoundManager.Instance.PlayBGM(kBUNDLE.BGM, kBGM.LOBBY.ToString());
        UpdateInfo();
        // A new player goes straight into the first episode; the lobby hides once it has started.
        if ((DataManager.Instance.UserStoryData?.SCENE_NUMBER ?? 0) == 0) EnterStory();
    }

    /// <summary>Enters the player's next episode, started on the server; the lobby hides when it has.</summary>
    public void EnterStory() => StoryManager.Instance.EnterStory(Hide);

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY.UpdateCharacter) return;
        CharacterUpdates++;
        UpdateInfo();
    }

    private void UpdateInfo()
    {
        var user = DataManager.Instance.UserData;
        if (m_LabelOfName != null) m_LabelOfName.Text = user?.Name ?? "";
        if (m_LabelOfGems != null) m_LabelOfGems.Text = user == null ? "" : DataManager.Instance.GetItemQty(Constants.kITEM_CASH).ToString();
    }

    public override void OnEscapeEvent() =>
        PopupManager.Instance.ShowLocalYesNoPopup(UITitle.kTEXT_QUIT, false, () => UtilManager.Instance.KillApp(), null);
}
