/*
 * Plays one scripted session per language in a real window and checks which screenshots it leaves
 * behind. The rig's server starts before each case, a first start is run with the case's language,
 * and then Player.Play steps through the screens as a coroutine, waiting on layers and frames
 * between touches. Its stages depend on their order: each closes the layers it opened before the
 * next begins. The names given to TakeWindow must agree with the list the test asserts after the
 * run.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The mail box and the daily gift in a real window under Xvfb: the box, a mail with rewards, a select
/// box with a choice made, a package page and the attendance popup, in both languages.</summary>
public class MailWindowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each language gets its own rig
    /// and server.
    /// </summary>
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Korean", "ko")]
    public void TheMailScreensDrawWholeInAWindow(string language, string tag)
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop(language);

        var player = new Player(tag);
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // Only file names are checked, with the tag put before the extension: "mail-box.png" taken
        // under "ko" must appear as "mail-box-ko.png". The sale shots are left out because Play
        // takes them only when those popups show.
        foreach (var name in new[] { "attendance-claim", "mail-box", "mail-rewards", "mail-package-page", "mail-select-box", "attendance" })
            Assert.Contains(player.Shots, s => Path.GetFileName(s) == name + "-" + tag + ".png");
    }

    private sealed class Player(string tag) : WindowScript(tag)
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return EnterLobbyPastTheLesson();
            // The day's gift greets the player first.
            Stage = "attendance";
            // This wait gives up quietly after 400 passes; the wait for the item popup below then
            // decides whether the run can go on.
            for (var i = 0; i < 400 && !gm.HasKey<UIAttendance>(); i++) yield return null;
            yield return Until(() => gm.HasKey<UIItemPopup>());
            yield return Frames(30);
            TakeWindow("attendance-claim.png");
            // Either layer may be up without the other, so both pops run on each pass until
            // neither is left.
            while (gm.HasKey<UIItemPopup>() || gm.HasKey<UIFavorEffect>())
            {
                gm.Pop<UIItemPopup>();
                gm.Pop<UIFavorEffect>();
                yield return Frames(2);
            }
            // Nothing here pops the attendance layer; it has to close by itself once the layers
            // above are gone.
            yield return Until(() => !gm.HasKey<UIAttendance>());
            // In the sample sales' month the currency sale follows the gift, and the event sales follow it.
            Stage = "sales";
            yield return Frames(20);
            if (gm.HasKey<UICurrencySalePopUp>())
            {
                TakeWindow("sale-currency.png");
                gm.Pop<UICurrencySalePopUp>();
                yield return Frames(20);
                if (gm.HasKey<UIEventPopup>()) TakeWindow("sale-event.png");
                gm.Pop<UIEventPopup>();
                yield return Frames(5);
            }

            Stage = "box";
            gm.GetObject<UITopBar>()!.OnTouchMail();
            // Exactly two rows must be listed: the steps below open the first one and later the
            // one with MAIL_ID 2.
            yield return Until(() => gm.TryGetObject<UIMail>(out var b) && b!.m_List.Count == 2);
            yield return Frames(20);
            TakeWindow("mail-box.png");

            Stage = "mail";
            var box = gm.GetObject<UIMail>()!;
            box.m_List[0].OnTouch();
            yield return Until(() => gm.HasKey<UIMailPopup>());
            yield return Frames(20);
            TakeWindow("mail-rewards.png");

            Stage = "package";
            gm.GetObject<UIMailPopup>()!.OnTouch();
            yield return Until(() => gm.HasKey<UIPackageRewardPopup>());
            gm.GetObject<UIPackageRewardPopup>()!.OnTouchConfirm();
            yield return Frames(20);
            TakeWindow("mail-package-page.png");
            // The first confirm keeps the popup open on the page just captured; this second one
            // leads to the mail popup closing.
            gm.GetObject<UIPackageRewardPopup>()!.OnTouchConfirm();
            yield return Until(() => !gm.HasKey<UIMailPopup>());

            Stage = "select";
            // Looked up by id, so the row's position after the first mail doesn't matter.
            box.m_List.Find(r => r.m_Data?.MAIL_ID == 2)!.OnTouch();
            yield return Until(() => gm.HasKey<UIMailPopup>());
            gm.GetObject<UIMailPopup>()!.OnTouch();
            yield return Until(() => gm.HasKey<UIMailSelectPopup>());
            gm.GetObject<UIMailSelectPopup>()!.m_List[5].OnTouch();
            yield return Frames(20);
            TakeWindow("mail-select-box.png");
            // Leaves with a choice made but not confirmed, then closes the mail popup and the box
            // beneath it.
            gm.GetObject<UIMailSelectPopup>()!.OnEscapeEvent();
            yield return Frames(5);
            gm.Pop<UIMailPopup>();
            gm.Pop<UIMail>();
            yield return Frames(5);

            // The day's gift taken on arrival, the cycle looked at again from the menu.
            Stage = "attendance shown";
            gm.GetObject<UITopBar>()!.OnTouchAttendance();
            yield return Until(() => gm.HasKey<UIAttendance>());
            yield return Frames(20);
            TakeWindow("attendance.png");
            gm.Pop<UIAttendance>();
            yield return Frames(5);

            Finish();
        }
    }
}
