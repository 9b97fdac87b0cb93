namespace Quillmere.Game;

/// <summary>What a touch on a map spot does, by whether it holds the next episode and the kind of its main episode.</summary>
public partial class UIChapterSlot
{
    public void OnTouchSlot()
    {
        if (!IsTouchable || m_Data == null) return;
        var main = m_Data.MainDirectionData;
        if (main == null) return;
        if (!DataManager.Instance.IsUnlockSlot(m_Data.INDEX))
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            ChapterHooks.ShowToast(kSTRING_LOCK_SLOT);
            return;
        }
        var next = StoryManager.Instance.GetNextDirectionData();
        if (IsCurrent(next))
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.EPISODE_INTO, 1f);
            switch (main.TYPE)
            {
                case DirectionData.kTYPE.Special:
                case DirectionData.kTYPE.Event:
                    var list = m_Data.DIRECTION_INDEX;
                    GameManager.Instance.Push<UISpecialSelector>(s => s.UpdateUI(list), Constants.kPREFAB_UI_ROOM_SPECIAL_SELECTOR);
                    return;
                case DirectionData.kTYPE.EndingSelect:
                    ChapterHooks.PushEnding();
                    return;
            }
            if (main.INDEX == next!.INDEX)
            {
                // The spot waits for the server; a refused start shows its toast and gives the spot back.
                IsTouchable = false;
                StoryManager.Instance.EnterStory(() => { IsTouchable = true; ChapterHooks.HideMapAndLobby(); }, () => IsTouchable = true);
            }
            else StoryManager.Instance.EnterStory(main.INDEX, ChapterHooks.HideMapAndLobby);
            return;
        }
        switch (main.TYPE)
        {
            case DirectionData.kTYPE.Hidden:
            case DirectionData.kTYPE.CharacterEnding:
                // The spot's own ending decides, not some other row of its chapter.
                if (main.IsCondition()) ShowJumpingPopup();
                else
                {
                    SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
                    ChapterHooks.ShowToast(main.TYPE == DirectionData.kTYPE.CharacterEnding ? kSTRING_LOCK_CHARACTER : kSTRING_LOCK_HIDDEN);
                }
                return;
            case DirectionData.kTYPE.NormalEnding:
                if (next?.TYPE == DirectionData.kTYPE.EndingSelect) StoryManager.Instance.EnterStory(main.INDEX, ChapterHooks.HideMapAndLobby);
                return;
            default:
                ShowJumpingPopup();
                return;
        }
    }

    public void ShowJumpingPopup() => ChapterHooks.ShowJumpingPopup(m_Data!.MainDirectionData!);
}
