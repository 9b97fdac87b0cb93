using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The lobby's arrival popups (the day's gift, the currency sale) replaced by stand-ins that close at once
/// without a request, for tests of other screens.</summary>
internal static class ArrivalStandIns
{
    private sealed class SilentAttendance : UIAttendance
    {
        public override void Initialization()
        {
            IsEscapeEvent = true;
            GameManager.Instance.Pop<UIAttendance>();
        }
    }

    private sealed class SilentCurrencySale : UICurrencySalePopUp
    {
        public override void Initialization() => GameManager.Instance.Pop<UICurrencySalePopUp>();

        public override void DisposeObject() { }
    }

    public static void Register()
    {
        Resources.RegisterTemplate(Constants.kPREFAB_UI_ATTENDANCE, () => Build<SilentAttendance>("UIAttendance"));
        Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP, () => Build<SilentCurrencySale>("UICurrencySalePopUp"));
    }

    private static SceneObject Build<T>(string name) where T : WLayer, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<Panel>();
        root.AddComponent<T>();
        return root;
    }
}
