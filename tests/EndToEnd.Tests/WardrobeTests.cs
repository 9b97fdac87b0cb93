/*
 * Plays the wardrobe through taps and frame steps, then compares what the interface shows with the
 * client's data and the server's document. ReachLobby comes first in each test, because it seeds
 * the currencies the later sums depend on. From there a test either opens the page with
 * OpenWardrobe or raises the popup through ChapterHooks with a list from Needs. Purchases finish
 * some frames after the touch, so results are awaited with StepUntil before ServerQty reads the
 * balances.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The wardrobe page and its purchase popup, headless against the in-process server.</summary>
public class WardrobeTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own player,
    /// started before it and disposed after it.
    /// </summary>
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private static JsonObject Item(int code, int qty) => new() { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 1L };

    /// <summary>
    /// The server's record is edited while the game is stopped, and the lobby is then reached a
    /// second time so that the client loads the seeded amounts. Calling this after a page is open
    /// would leave the test holding objects of the stopped game.
    /// </summary>
    private void ReachLobby(int gems, int pieces)
    {
        _p.ReachLobby();
        _p.Rig.StopGame();
        _p.EditServerDocument(doc =>
        {
            doc["TUTORIAL"] = 1;
            doc["REVIEW"] = 1;
            ((JsonObject)doc["STORY"]!)["SCENE_NUMBER"] = 201;
            // Rows are keyed by the item code as text, the same key ServerQty reads. Code 200
            // holds gems and 210 holds pieces; with zero pieces no row is written.
            var items = (JsonObject)doc["ITEM"]!;
            items["200"] = Item(200, gems);
            if (pieces > 0) items["210"] = Item(210, pieces);
        });
        _p.ReachLobby();
        _p.Rig.Host.StepFrames(3);
    }

    /// <summary>
    /// Looked up at each use; a missing page only shows as a null reference where the result is
    /// used.
    /// </summary>
    private UIWardrobe Page => GameManager.Instance.GetObject<UIWardrobe>()!;
    private JsonObject Server => _p.ServerDocument();
    /// <summary>
    /// An absent row counts as 0, so "never bought" and "none left" read the same. A document
    /// without ITEM throws instead.
    /// </summary>
    private int ServerQty(int code) => (int?)Server["ITEM"]![code.ToString()]?["QTY"] ?? 0;
    private void Tap(SceneObject root, string path) => _p.Screen.Tap(_p.Screen.Find(root, path));

    /// <summary>
    /// The notification only starts the move. The wait needs three things together: the navigation
    /// routine over, the touch-ignore layer gone and the character tween finished, so that the next
    /// tap meets a page at rest.
    /// </summary>
    private void OpenWardrobe()
    {
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.GetObject<UILobbyNav>()!.m_RoutineOfLobyMove == null
                                            && !GameManager.Instance.HasKey<UITouchIgnore>() && Page.m_CharacterTweenRoutine == null), "the page move never ended");
        _p.Rig.Host.StepFrames(2);
    }

    [Fact]
    public void A_costume_is_previewed_bought_with_one_touch_charged_once_worn_and_its_lead_greets_in_the_lobby()
    {
        ReachLobby(gems: 200, pieces: 0);
        OpenWardrobe();
        var page = Page;
        Assert.Equal(5, page.m_CharacterIndex);   // the lobby character's tab
        Tap(page.CacheGameObject, "Over/Tabs/Tab_2/Button");
        Assert.Equal(2, page.m_CharacterIndex);
        // Torvik's everyday look is worn: its cell selected, no description.
        var cells = page.m_ListOfWardrobeSlot;
        // The order matters too: the checks below reach the cells by position, 0 for the everyday
        // look and 1 for the jacket.
        Assert.Equal(new[] { 4201, 4202, 4203 }, cells.Select(c => c.m_Data!.INDEX));
        Assert.True(cells[0].IsActive && cells[0].m_RootOfEquip!.ActiveSelf && !cells[0].m_RootOfDisable!.ActiveSelf);
        Assert.True(cells[1].m_RootOfDisable!.ActiveSelf);
        Assert.False(page.m_RootOfCostumeDesc!.ActiveSelf);

        // The keeper's jacket: previewed on the portrait, priced, bought by the one touch of its price.
        _p.Screen.Tap(_p.Screen.Find(cells[1].CacheGameObject, "Frame"));
        // Only the portrait's slot has changed here; the purchase starts with the tap on Pay
        // below.
        Assert.Equal(4202, page.m_CharacterSlot!.m_Costume);
        Assert.True(page.m_RootOfCostumeDesc.ActiveSelf);
        Assert.True(page.m_RootOfPayButton!.ActiveSelf);
        Assert.Equal("30", page.m_LabelOfPrice!.Text);
        Assert.Equal(string.Format(_p.Text(UIWardrobe.kSTRING_GET_CHARACTER_FAVOR), _p.Text(2)), page.m_LabelOfFavorDesc!.Text);
        Tap(page.CacheGameObject, "Over/CostumeButtons/Pay");
        Assert.Null(_p.Rig.OpenPopup());   // no confirmation
        // Waits on the client's record, which shows the purchase has come back and the costume has
        // been put on without a separate touch on the dress button.
        Assert.True(_p.Rig.StepUntil(() => DataManager.Instance.GetCostumeCharacterData(2)?.COSTUME == 4202), "the bought jacket was not put on");
        // 200 gems less the price of 30 leaves 170; a double charge would leave 140.
        Assert.Equal(170, ServerQty(200));
        Assert.Equal(1, ServerQty(4202));
        Assert.Equal(4202, (int)Server["COSTUME"]!["2"]!["COSTUME"]!);
        // Awaited separately, since the page's buttons may follow the data by some frames.
        Assert.True(_p.Rig.StepUntil(() => page.m_RootOfDressedButton!.ActiveSelf), "no worn button after buying");
        Assert.False(page.m_RootOfPayButton.ActiveSelf);
        // Reads the list from the page again instead of using the cells held from before the
        // purchase. Single also fails if two cells carry 4202.
        Assert.True(page.m_ListOfWardrobeSlot.Single(c => c.m_Data!.INDEX == 4202).m_RootOfEquip!.ActiveSelf);
        // The price is gone with the purchase: another touch cannot charge again.
        Assert.False(page.m_RootOfPayButton.ActiveInHierarchy);

        // The purchase shows what was bought; the player closes it.
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.HasKey<UIItemPopup>()), "the purchase showed nothing");
        _p.Rig.Host.PressKey(Key.Escape);
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.HasKey<UIItemPopup>()), "the bought items stayed on screen");
        // Torvik greets in the lobby, in the jacket.
        Assert.True(page.m_RootOfLobbyAble!.ActiveSelf);
        Tap(page.CacheGameObject, "Over/LobbyButton/Able");
        Assert.True(_p.Rig.StepUntil(() => DataManager.Instance.UserData!.LOBBY_CHARACTER_INDEX == 2), "the lobby character did not change");
        Assert.Equal(2, (int)Server["LOBBY_CHARACTER_INDEX"]!);
        Assert.Contains(_p.Text(UIWardrobe.kSTRING_LOBBY_EQUIP_TOAST), ChapterMapPlayer.ShownToasts());
        Assert.True(page.m_RootOfLobbyDisable!.ActiveSelf);
        var lobby = GameManager.Instance.GetObject<UILobby>()!;
        // The lobby's own portrait must take both the new character and the costume bought for her
        // or him, not just the saved index.
        Assert.Equal((2, 4202), (lobby.m_CharacterSlot!.m_Index, lobby.m_CharacterSlot.m_Costume));
        // Still 170: choosing the lobby character costs nothing.
        Assert.Equal(170, ServerQty(200));
    }

    [Fact]
    public void Switching_to_accessories_with_none_worn_leaves_nothing_selected_and_no_description()
    {
        ReachLobby(gems: 50, pieces: 0);
        OpenWardrobe();
        Tap(Page.CacheGameObject, "Over/Tabs/Tab_3/Button");
        // A costume not owned is looked at first: its price shows.
        _p.Screen.Tap(_p.Screen.Find(Page.m_ListOfWardrobeSlot[1].CacheGameObject, "Frame"));
        Assert.True(Page.m_RootOfPayButton!.ActiveInHierarchy);
        Tap(Page.CacheGameObject, "Over/Closet/Switch/Accessory/Button");
        Assert.Equal(ItemData.kTYPE.Object, Page.m_ClosetType);
        Assert.Equal(new[] { 5301, 5302 }, Page.m_ListOfWardrobeSlot.Select(c => c.m_Data!.INDEX));
        // With no accessory worn there is no cell to select by default, unlike the costume list,
        // which opens on the worn one.
        Assert.DoesNotContain(Page.m_ListOfWardrobeSlot, c => c.IsActive);
        Assert.False(Page.m_RootOfCostumeDesc!.ActiveSelf);
        // That price does not stay under the dress button, and the button cannot put the costume on.
        Assert.False(Page.m_RootOfPayButton.ActiveInHierarchy);
        Assert.True(Page.m_RootOfDressButton!.ActiveInHierarchy);
        // The dress button is visible at this point, so the empty closet data is what shows that
        // the costume looked at before is no longer held as the choice.
        Assert.Null(Page.m_ClosetData);
        Assert.True(Page.m_RootOfAccessoryEnable!.ActiveSelf && !Page.m_RootOfCostumeEnable!.ActiveSelf);
    }

    /// <summary>
    /// The first condition names character 2 and is not an outfit, so three codes make four
    /// conditions while the popup lists three costumes.
    /// </summary>
    private static List<IfData> Needs(params int[] clothes)
    {
        var list = new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Character, NEED_INDEX = 2 } };
        list.AddRange(clothes.Select(c => new IfData { NEED_TYPE = IfData.kTYPE.Clothes, NEED_INDEX = c, NEED_QTY = 1 }));
        return list;
    }

    private UIWardrobePopup? Popup => GameManager.Instance.GetObject<UIWardrobePopup>();

    [Fact]
    public void The_purchase_popup_buys_every_missing_outfit_paying_each_currency_its_own_sum()
    {
        ReachLobby(gems: 200, pieces: 20);
        var closed = false;
        ChapterHooks.ShowCostumesNeeded(Needs(4203, 5201, 5202), () => closed = true);
        var popup = Popup!;
        Assert.Equal(3, popup.m_ListOfNeedCostume.Count);
        // Counts only the active rows, since the list may hold more rows than are in use.
        Assert.Equal(3, popup.m_ListOfFormat.Count(f => f.m_Root!.ActiveSelf));
        // 80 + 30 gems, 15 pieces; the portrait wears the waistcoat and the last accessory named.
        Assert.Equal(new[] { (200, 110), (210, 15) }, popup.GetPrices().Select(p => (p.ITEM_CODE, p.QTY)));
        Assert.Equal(("110", "15"), (popup.m_ListOfPrice[0].Qty.Text, popup.m_ListOfPrice[1].Qty.Text));
        Assert.Equal((4203, 5202), (popup.m_CharacterSlot!.m_Costume, popup.m_CharacterSlot.m_Accessory));

        _p.Screen.Tap(_p.Screen.Find(popup.CacheGameObject, "Buy"));
        Assert.True(_p.Rig.StepUntil(() => closed), "the popup did not close after buying");
        Assert.Equal((1, 1, 1), (ServerQty(4203), ServerQty(5201), ServerQty(5202)));
        // 4203 costs 80 gems, 5202 costs 30 and 5201 costs 15 pieces: 200 - 110 = 90 and 20 - 15 =
        // 5.
        Assert.Equal((90, 5), (ServerQty(200), ServerQty(210)));
    }

    [Fact]
    public void The_purchase_popup_short_of_one_currency_sends_nothing_and_closes()
    {
        // 5201 needs 15 pieces and only 10 are held, while the 200 gems would cover the 80 for
        // 4203. The affordable outfit must not be bought alone.
        ReachLobby(gems: 200, pieces: 10);
        var closed = false;
        ChapterHooks.ShowCostumesNeeded(Needs(4203, 5201), () => closed = true);
        Assert.Equal("[" + _p.Text(4203) + "], [" + _p.Text(5201) + "]\n" + _p.Text(UIWardrobePopup.kSTRING_DESC), Popup!.m_LabelOfDesc!.Text);
        _p.Screen.Tap(_p.Screen.Find(Popup.CacheGameObject, "Buy"));
        Assert.True(_p.Rig.StepUntil(() => closed), "the popup stayed open");
        // Ten more frames give a purchase sent by mistake time to reach the server before the
        // balances are read.
        _p.Rig.Host.StepFrames(10);
        Assert.Equal((0, 0, 200, 10), (ServerQty(4203), ServerQty(5201), ServerQty(200), ServerQty(210)));
    }

    [Fact]
    public void A_purchase_that_fails_part_way_keeps_what_was_bought_says_so_and_offers_the_rest()
    {
        // The client loads 200 gems and keeps believing in them after the server's count drops to
        // 50, so its own check passes and the refusal has to come from the server.
        ReachLobby(gems: 200, pieces: 20);
        ChapterHooks.ShowCostumesNeeded(Needs(4203, 5201), () => { });
        // The gems run out on the server meanwhile: the piece bracelet (bought first) goes through, the waistcoat is refused.
        _p.EditServerDocument(doc => ((JsonObject)doc["ITEM"]!)["200"] = Item(200, 50));
        _p.Screen.Tap(_p.Screen.Find(Popup!.CacheGameObject, "Buy"));
        Assert.True(_p.Rig.StepUntil(() => ChapterMapPlayer.ShownToasts().Contains(_p.Text(UIWardrobePopup.kSTRING_PARTLY_BOUGHT))), "no word of the partial purchase");
        // 5201 is bought although it stands second in the list.
        Assert.Equal((1, 0), (ServerQty(5201), ServerQty(4203)));
        // The bracelet took 15 of 20 pieces; the refused waistcoat at 80 left the 50 gems
        // untouched.
        Assert.Equal((5, 50), (ServerQty(210), ServerQty(200)));
        // The popup now offers only what is still missing.
        Assert.Equal(4203, Assert.Single(Popup!.m_ListOfNeedCostume).NEED_INDEX);
    }
}
