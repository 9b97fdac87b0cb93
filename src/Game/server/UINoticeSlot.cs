/*
 * Gives the notice board its own slot type, with the behaviour of UIBaseNoticeSlot unchanged.
 */
namespace Quillmere.Game;

public partial class UINoticeSlot : UIBaseNoticeSlot
{
    public override void UpdateUI(NoticeData data) => base.UpdateUI(data);

    public override void OnBtn() => base.OnBtn();
}
