namespace Quillmere.Game;

/// <summary>
/// The reward layers the reply hand-off pushes: the item popup, the story toast, the favour effect and the
/// duplicate-access popup. The start sequence points each at its screen; tests point them at recorders.
/// </summary>
public static class RewardHooks
{
    public const int kTEXT_DUPLICATE_ACCESS = 999999;

    /// <summary>Local text: a request paid with an advertisement or offerwall currency did not come through.</summary>
    public const int kTEXT_PAID_REQUEST_FAILED = 10040;

    /// <summary>GameManager.Push of the item popup (kPREFAB_UI_COMMON_ITEM_POPUP); when it is created, its
    /// dispose action is set first, then it is given the queue.</summary>
    public static Action<Queue<ItemQtyData>?, Action?> PushItemPopup = null!;

    /// <summary>The open story toast, or a new one from kPREFAB_UI_STORY_TOAST: UpdateNoteUI with the note, then Show.</summary>
    public static Action<int> ShowNoteToast = null!;

    /// <summary>GameManager.Push of the favour effect (kPREFAB_UI_COMMON_FAVOR_EFFECT), started with character and change.</summary>
    public static Action<int, int> PushFavorEffect = null!;

    /// <summary>The duplicate-access popup: bundle text 999999, not closed by the back key, its confirm ends the application.</summary>
    public static Action ShowDuplicateAccess = null!;

    /// <summary>The one-button popup of local text 10040, after a paid request failed or was refused.</summary>
    public static Action ShowPaidRequestFailed = null!;

    static RewardHooks() => Reset();

    /// <summary>Takes every hook off its screen: each throws, naming itself, until the start sequence wires it.</summary>
    public static void Reset()
    {
        PushItemPopup = (_, _) => throw new UnwiredHookException("RewardHooks.PushItemPopup");
        ShowNoteToast = _ => throw new UnwiredHookException("RewardHooks.ShowNoteToast");
        PushFavorEffect = (_, _) => throw new UnwiredHookException("RewardHooks.PushFavorEffect");
        ShowDuplicateAccess = () => throw new UnwiredHookException("RewardHooks.ShowDuplicateAccess");
        ShowPaidRequestFailed = () => throw new UnwiredHookException("RewardHooks.ShowPaidRequestFailed");
    }
}
