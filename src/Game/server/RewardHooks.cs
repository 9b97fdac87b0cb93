namespace Quillmere.Game;

/// <summary>
/// The reward layers the reply hand-off pushes: the item popup, the story toast, the favour effect and the
/// duplicate-access popup. Each points at a quiet stand-in until its screen is wired in at start-up; tests
/// point them at recorders.
/// </summary>
public static class RewardHooks
{
    public const int kTEXT_DUPLICATE_ACCESS = 999999;

    /// <summary>GameManager.Push of the item popup (kPREFAB_UI_COMMON_ITEM_POPUP); when it is created, its
    /// dispose action is set first, then it is given the queue. The stand-in closes at once, as the popup does
    /// with nothing to show, so the dispose action runs at once.</summary>
    public static Action<Queue<ItemQtyData>?, Action?> PushItemPopup = (_, dispose) => dispose?.Invoke();

    /// <summary>The open story toast, or a new one from kPREFAB_UI_STORY_TOAST: UpdateNoteUI with the note, then Show.</summary>
    public static Action<int> ShowNoteToast = _ => { };

    /// <summary>GameManager.Push of the favour effect (kPREFAB_UI_COMMON_FAVOR_EFFECT), started with character and change.</summary>
    public static Action<int, int> PushFavorEffect = (_, _) => { };

    /// <summary>The duplicate-access popup: bundle text 999999, not closed by the back key, its confirm ends the application.</summary>
    public static Action ShowDuplicateAccess = () =>
        PopupManager.Instance.ShowPopup(kTEXT_DUPLICATE_ACCESS, true, () => UtilManager.Instance.KillApp());

    public static void Reset()
    {
        PushItemPopup = (_, dispose) => dispose?.Invoke();
        ShowNoteToast = _ => { };
        PushFavorEffect = (_, _) => { };
        ShowDuplicateAccess = () =>
            PopupManager.Instance.ShowPopup(kTEXT_DUPLICATE_ACCESS, true, () => UtilManager.Instance.KillApp());
    }
}
