/*
 * Ties the shared notice board logic of UIBaseNotice to UINoticeSlot, both as slot type and as
 * pool. The close button, the back key and an empty list all end in Close, which plays the cancel
 * sound and pops the board.
 */
namespace Quillmere.Game;

/// <summary>The notice board the title pushes after a sign-in.</summary>
public partial class UINotice : UIBaseNotice
{
    /// <summary>
    /// Sent by a slot whenever it has put up an image.
    /// </summary>
    public enum kNOTIFY { UpdateHeight = 0 }

    protected override Type SlotType => typeof(UINoticeSlot);

    public override void Initialization() => base.Initialization();

    protected override void CreateSlotPool(Quillmere.Engine.Template slot) => PoolManager.Instance.Create<UINoticeSlot>(slot, 1);

    public override void UpdateUI(List<NoticeData> list, long serverTime) => base.UpdateUI(list, serverTime);

    protected override void OnEmpty() => Close();

    public override void Notify(Enum value) => base.Notify(value);

    public override void OnEscapeEvent() => Close();

    private void Close()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UINotice>();
    }

    public override void DisposeObject() => base.DisposeObject();
}
