/*
 * Plays the mail box as a player would, with taps and key presses on a headless host, and checks
 * both what the screen shows and what the player's data holds afterwards. xUnit builds a new
 * instance for each test, so each gets its own rig and server, started before the player object is
 * made. The mail box tests go from title to lobby, open the box and tap a row or a button. Replies
 * and animations need frames, so helpers step the rig until a condition holds and fail with a
 * message if it never does. Game state is read through singletons and static members.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The mail box headless against the test's own server: the welcome mails read, chosen from, collected
/// one by one and all together, revealed page by page and deleted.</summary>
public class MailTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body, so the null here is never
    /// seen by a test.
    /// </summary>
    private LobbyPlayer _p = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync();
        _p = new LobbyPlayer(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private GameManager Layers => GameManager.Instance;
    /// <summary>
    /// Looks the layer up on every use, so it follows whichever box is open now. Use it only once
    /// HasKey is true, because the null-forgiving mark hides a missing layer; the same holds for
    /// MailPopup.
    /// </summary>
    private UIMail Box => Layers.GetObject<UIMail>()!;
    private UIMailPopup MailPopup => Layers.GetObject<UIMailPopup>()!;
    private static string Text(int code) => TextManager.Instance.GetBundleText(code);
    /// <summary>
    /// Searches the list afresh each time, so a check after a reply sees the current entry. A
    /// deleted mail gives null, and reading a field from it then throws.
    /// </summary>
    private static MailData Mail(long id) => DataManager.Instance.UserMailData.Find(m => m.MAIL_ID == id)!;

    private void ComeToLobby()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        CloseArrivalPopups();
    }

    /// <summary>Whatever greets the player on entry (the day's gift and its displays) is closed first.</summary>
    private void CloseArrivalPopups()
    {
        // HasKey is asked again after each round's two frames, so a popup that appears once
        // another has closed is caught too. The cap of 20 rounds, 40 frames in all, keeps the loop
        // from running for ever.
        for (var i = 0; i < 20 && (Layers.HasKey<UIAttendance>() || Layers.HasKey<UIItemPopup>() || Layers.HasKey<UIFavorEffect>()); i++)
        {
            Layers.Pop<UIItemPopup>();
            Layers.Pop<UIFavorEffect>();
            Layers.Pop<UIAttendance>();
            _rig.Host.StepFrames(2);
        }
    }

    private void OpenMailBox()
    {
        var bar = _p.Bar;
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/Menu/Button"));
        var menu = bar.m_RootOfDropdownMenu!.Transform;
        // The menu slides, so its entry can't be tapped at once. Passing -400 shows that it has
        // come down, and the 30 further frames give it time to settle.
        Assert.True(_rig.StepUntil(() => menu.LocalPosition.Y < -400), "the menu never came down");
        _rig.Host.StepFrames(30);
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/MenuClip/Dropdown/Card/Mail"));
        // HasKey must come first, since Box is null until the layer exists. The layer can be there
        // before its root is shown, so both are awaited.
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMail>() && Box.m_Root!.ActiveSelf), "the mail box never showed its rows");
    }

    /// <summary>
    /// Single also checks the list: it throws if the mail has no row or has two.
    /// </summary>
    private UIMailSlot Row(long id) => Box.m_List.Single(r => r.m_Data?.MAIL_ID == id);

    private void TapRow(long id)
    {
        _p.Screen.Tap(_p.Screen.Find(Row(id).CacheGameObject, "Card"));
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailPopup>()), $"mail {id} never opened");
    }

    /// <summary>
    /// One button serves several purposes: it collects a mail, collects all, or deletes a collected
    /// mail, depending on the popup's state when it is tapped.
    /// </summary>
    private void TapMailButton() => _p.Screen.Tap(_p.Screen.Find(MailPopup.CacheGameObject, "Button"));

    /// <summary>
    /// Turns cells into value tuples, so Assert.Equal compares codes, amounts and order. Every cell
    /// passed in must already hold data.
    /// </summary>
    private static List<(int, int)> Cells(IEnumerable<UIMailRewardSlot> cells) =>
        cells.Select(c => (c.m_Data!.ITEM_CODE, c.m_Data.QTY)).ToList();

    [Fact]
    public void The_server_refuses_a_select_box_choice_it_does_not_offer_and_a_wrong_count()
    {
        _p.ComeToTitle();
        var refused = 0;
        // Sends the request without any mail screen, so the server's own check is what is tested.
        // The picks travel in a static dictionary under the mail's id, and it is cleared first so
        // that one attempt can't leak into the next. The counter only grows, so comparing it with
        // its earlier value waits for this attempt's refusal: the second call, for example, waits
        // for it to pass 1.
        void Try(params (int Code, int Qty)[] picks)
        {
            UIMailSelectPopup.Clear();
            UIMailSelectPopup.m_DictionaryOfSelectItems[2] = picks.Select(p => new ItemQtyData { ITEM_CODE = p.Code, QTY = p.Qty }).ToList();
            var before = refused;
            NetworkManager.Instance.ReqObtainMailV2(2, _ => Assert.Fail("a bad choice was granted"), () => refused++);
            Assert.True(_rig.StepUntil(() => refused > before), "the refusal never came back");
        }
        Try((200, 1000));            // not in the box
        Try((3301, 2));              // offered, but not so many
        Try((2, 10), (3301, 1));     // one too many
        // The dictionary is static and would outlive this test. The checks after it show that
        // three refusals left the mail uncollected and granted nothing.
        UIMailSelectPopup.Clear();
        Assert.Equal(0, Mail(2).OBTAIN_DT);
        Assert.Equal(0, DataManager.Instance.GetItemQty(3301));
    }

    [Fact]
    public void The_welcome_mails_are_chosen_from_revealed_collected_together_and_deleted()
    {
        ComeToLobby();
        OpenMailBox();
        Assert.Equal(new long[] { 1, 2 }, Box.m_List.Select(r => r.m_Data!.MAIL_ID));
        Assert.All(Box.m_List, r => Assert.True(r.m_SpriteOfNew!.SceneObject.ActiveSelf));
        Assert.False(Box.m_RootOfEmpty!.ActiveSelf);

        // The welcome gift alone: goods, then the basket's page with the costume's own icon.
        TapRow(1);
        Assert.Equal(Mail(1).GetTitle(), MailPopup.m_LabelOfTitle!.Text);
        Assert.Equal(new[] { (200, 20), (201, 2), (NewPlayerBasket, 1) }, Cells(MailPopup.m_List));
        Assert.Equal(Text(UIMailPopup.kTEXT_OBTAIN), MailPopup.m_LabelOfButton!.Text);
        Assert.NotEqual("", MailPopup.m_LabelOfExpire!.Text);
        // Read before the tap, because the 20 of item 200 in this mail must raise the count by
        // exactly 20.
        var gems = _p.Gems;
        TapMailButton();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIPackageRewardPopup>()), "no package reveal");
        var reveal = Layers.GetObject<UIPackageRewardPopup>()!;
        Assert.Equal(UIPackageRewardPopup.kSTATE.Item, reveal.m_State);
        Assert.Equal(new[] { (200, 20), (201, 2) }, Cells(reveal.m_ListOfRewardSlot));
        Assert.Equal(gems + 20, _p.Gems);
        _p.Screen.Tap(_p.Screen.Find(reveal.CacheGameObject, "Confirm"));
        // Checked straight after the tap with no StepUntil: turning the page waits for no reply.
        Assert.Equal(UIPackageRewardPopup.kSTATE.Box, reveal.m_State);
        Assert.Equal(new[] { (4503, 1), (5502, 1) }, Cells(reveal.m_ListOfRewardSlot));
        // The icon names differ from the item codes, here by 200: 4503 shows 4703 and 5502 shows
        // 5702.
        Assert.Equal(new[] { "4703", "5702" }, reveal.m_ListOfRewardSlot.Select(c => c.m_SpriteOfIcon!.SpriteName));
        Assert.Equal(Text(NewPlayerBasket), reveal.m_LabelOfPage!.Text);
        _p.Screen.Tap(_p.Screen.Find(reveal.CacheGameObject, "Confirm"));
        // The last page closes the mail too; the row stays, dimmed, until deleted.
        Assert.False(Layers.HasKey<UIPackageRewardPopup>());
        Assert.False(Layers.HasKey<UIMailPopup>());
        Assert.Equal(1, DataManager.Instance.GetItemQty(4503));
        Assert.True(Row(1).m_RootOfDisable!.ActiveSelf);
        Assert.Equal(UIMailSlot.kICON_MAIL_OFF, Row(1).m_SpriteOfIcon!.SpriteName);

        // The select box read but left: delete-all takes the collected mail and keeps it.
        TapRow(2);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(Layers.HasKey<UIMailPopup>());
        // Opening a mail marks it read even when nothing is collected. Mail 2 is now read but
        // uncollected, which is the case delete-all must spare.
        Assert.NotEqual(0, Mail(2).OPEN_DT);
        _p.Screen.Tap(_p.Screen.Find(Box.CacheGameObject, "Root/DeleteAll"));
        Assert.True(_rig.StepUntil(() => Box.m_List.Count == 1), "delete-all never answered");
        Assert.Equal(2, Box.m_List[0].m_Data!.MAIL_ID);

        // Collect all: the select box asks first; too few and too many are refused in the popup.
        _p.Screen.Tap(_p.Screen.Find(Box.CacheGameObject, "Root/ObtainAll"));
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailPopup>()), "no collect-all popup");
        // The collect-all popup stands for no single mail, so its data is null. Only mail 2 is
        // left, hence the single cell for box 7101.
        Assert.Null(MailPopup.m_Data);
        Assert.Equal(Text(UIMailPopup.kTEXT_OBATIN_ALL_TITLE), MailPopup.m_LabelOfTitle!.Text);
        Assert.Equal(new[] { (7101, 1) }, Cells(MailPopup.m_List));
        TapMailButton();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailSelectPopup>()), "the select box never asked");
        var select = Layers.GetObject<UIMailSelectPopup>()!;
        Assert.Equal(8, select.m_List.Count);
        Assert.Equal(Text(7101), select.m_LabelOfTitle!.Text);
        _p.Screen.Tap(_p.Screen.Find(select.CacheGameObject, "Confirm"));
        Assert.Equal(Text(UIMailSelectPopup.kTEXT_CHOOSE_MORE).Replace("{0}", "1"), _p.LastToast());
        Assert.True(Layers.HasKey<UIMailSelectPopup>());
        TapOffer(select, 1);                       // Mirande's favour
        TapOffer(select, 5);
        Assert.Equal(Text(UIMailSelectPopup.kTEXT_NO_MORE_CHOICE), _p.LastToast());
        // With one choice allowed, the second tap is turned down and does not replace the first:
        // item 3 stays selected.
        Assert.Equal(new[] { 3 }, select.GetCurrentSelectedItems().Select(i => i.ITEM_CODE));
        // Taken before confirming, so the rise of 10 can be measured. The number 3 is both the
        // chosen item's code and the character's index.
        var favor = DataManager.Instance.GetFavor(3);
        _p.Screen.Tap(_p.Screen.Find(select.CacheGameObject, "Confirm"));
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIFavorEffect>()), "the favour change was never shown");
        Assert.Equal(favor + 10, DataManager.Instance.GetFavor(3));
        Assert.Equal(3, Layers.GetObject<UIFavorEffect>()!.m_CharacterIndex);
        Assert.False(Layers.HasKey<UIMailPopup>());
        Layers.Pop<UIFavorEffect>();
        _rig.Host.StepFrames(2);

        // Everything read and collected goes; with nothing left the box says so, and a second delete only tells.
        _p.Screen.Tap(_p.Screen.Find(Box.CacheGameObject, "Root/DeleteAll"));
        Assert.True(_rig.StepUntil(() => Box.m_List.Count == 0), "the last mail was never deleted");
        Assert.True(Box.m_RootOfEmpty!.ActiveSelf);
        _p.Screen.Tap(_p.Screen.Find(Box.CacheGameObject, "Root/DeleteAll"));
        Assert.Equal(Text(UIMail.kTEXT_NOTHING_TO_DELETE), _p.LastToast());
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(Layers.HasKey<UIMail>());
    }

    /// <summary>
    /// The index is a position in the popup's list, not an item code: in this box position 1 offers
    /// item 3 and position 5 offers item 3301.
    /// </summary>
    private void TapOffer(UIMailSelectPopup select, int index) =>
        _p.Screen.Tap(_p.Screen.Find(select.m_List[index].CacheGameObject, "Tile"));

    /// <summary>
    /// Serves as an item code in the reward cells and as a text code for the title of the reveal
    /// page.
    /// </summary>
    private const int NewPlayerBasket = 7003;

    [Fact]
    public void A_crate_that_names_no_character_still_gets_its_page_and_the_reveal_then_closes()
    {
        ComeToLobby();
        // The shopkeeper's crate belongs to no character; its contents came with it.
        var queue = new Queue<ItemQtyData>(new[] { (200, 50), (201, 5), (7002, 1) }.Select(r => new ItemQtyData { ITEM_CODE = r.Item1, QTY = r.Item2 }));
        // Last only looks, so the queue reaches the popup whole. The crate must count as a
        // revealed box, or it would get no page of its own.
        Assert.True(UIMailPopup.IsRevealedBox(queue.Last()));
        Layers.Push<UIPackageRewardPopup>(p => p.UpdateData(queue), Constants.kPREFAB_UI_PACKAGE_REWEARD_POPUP);
        var reveal = Layers.GetObject<UIPackageRewardPopup>()!;
        Assert.Equal(new[] { (200, 50), (201, 5) }, Cells(reveal.m_ListOfRewardSlot));
        _p.Screen.Tap(_p.Screen.Find(reveal.CacheGameObject, "Confirm"));
        Assert.Equal(UIPackageRewardPopup.kSTATE.Box, reveal.m_State);
        Assert.Equal(Text(7002), reveal.m_LabelOfPage!.Text);
        // The crate's page repeats the goods that came with it, whereas the welcome basket's page
        // lists separate contents.
        Assert.Equal(new[] { (200, 50), (201, 5) }, Cells(reveal.m_ListOfRewardSlot));
        _p.Screen.Tap(_p.Screen.Find(reveal.CacheGameObject, "Confirm"));
        Assert.False(Layers.HasKey<UIPackageRewardPopup>());
    }

    [Fact]
    public void A_failed_collect_leaves_the_button_working_and_says_so_and_backing_out_of_a_choice_sends_nothing()
    {
        ComeToLobby();
        OpenMailBox();
        TapRow(2);
        // Backing out of the box: nothing is asked of the server and the mail waits.
        var sent = new List<string>();
        // Stands in for the network: it notes each function name and answers at once with no reply
        // and the flag set, which the game treats as a failed request. It stays in force until set
        // back to null.
        NetworkManager.SendOverride = (function, envelope, handler) => { sent.Add(function); handler(null, true); };
        TapMailButton();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailSelectPopup>()));
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(3);
        Assert.False(Layers.HasKey<UIMailSelectPopup>());
        Assert.Empty(sent);

        // A lost reply: the toast, and the same button tries again.
        TapMailButton();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailSelectPopup>()));
        var select = Layers.GetObject<UIMailSelectPopup>()!;
        TapOffer(select, 5);
        _p.Screen.Tap(_p.Screen.Find(select.CacheGameObject, "Confirm"));
        // The list was empty after backing out, so a count of one means that this confirm alone
        // sent a request.
        Assert.True(_rig.StepUntil(() => sent.Count == 1), "the collect was never sent");
        Assert.Equal(Text(LobbyHooks.kTEXT_REQUEST_FAILED), _p.LastToast());
        // A button left disabled after the failure would block the second try.
        Assert.True(MailPopup.m_Button!.Interactable);
        NetworkManager.SendOverride = null;

        TapMailButton();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIMailSelectPopup>()), "the second touch did nothing");
        // The choice is asked again in a newly opened popup, so it must be fetched and picked
        // again.
        select = Layers.GetObject<UIMailSelectPopup>()!;
        TapOffer(select, 5);
        _p.Screen.Tap(_p.Screen.Find(select.CacheGameObject, "Confirm"));
        Assert.True(_rig.StepUntil(() => Mail(2).OBTAIN_DT != 0), "the second collect never arrived");
        // Exactly one, so the failed attempt granted nothing and the retry granted once.
        Assert.Equal(1, DataManager.Instance.GetItemQty(3301));
        // The popup stays, its cells dimmed, and now offers to delete.
        Assert.Equal(Text(UIMailPopup.kTEXT_DELETE), MailPopup.m_LabelOfButton!.Text);
        Assert.All(MailPopup.m_List, c => Assert.True(c.m_RootOfDisable!.ActiveSelf));
        TapMailButton();
        Assert.True(_rig.StepUntil(() => !Layers.HasKey<UIMailPopup>()), "the delete never closed the popup");
        // Deleting from the popup removes that mail only; mail 1, never opened here, keeps its
        // row.
        Assert.Equal(new long[] { 1 }, Box.m_List.Select(r => r.m_Data!.MAIL_ID));
    }
}
