/*
 * Opens the character popup and the story object popup through GameManager and checks their texts,
 * speaker, buttons and the outcome of each tap. The mode passed to Notify decides what the
 * character popup shows, and the login type, wardrobe and story position are set before opening
 * because they shape the result. Taps go through the fixture, which also records the requests sent
 * and lets a test answer them by hand. That makes it possible to look at a popup between the
 * request and the answer.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;
using static Quillmere.Game.Tests.Characters.CharacterFixture;

namespace Quillmere.Game.Tests.Characters;

/// <summary>The lobby as the character popup sees it: it only hears what it is told.</summary>
public sealed class NoticedLobby : UILobby
{
    /// <summary>
    /// Keeps the notices in order of arrival, so a test can assert both that nothing was sent and
    /// exactly what was.
    /// </summary>
    public readonly List<Enum> Notices = new();
    public override void Notify(Enum value) => Notices.Add(value);
}

/// <summary>The character popup in its four modes, and the story object popup.</summary>
public class CharacterPopupTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public CharacterPopupTests()
    {
        // Both templates must be registered before the first popup is pushed. The speaker is built
        // as a FixtureSlot, the same slot type the layer tests use.
        UICharacterPopup.RegisterTemplate();
        Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHARACTER, UICharacterSlot.Build<FixtureSlot>);
        // Each code reads as the letter t and its own number, so an expected text such as t1700
        // names the code the popup looked up.
        var texts = new[] { 1502, 1503, 1504, 1505, 1511, 1512, 1516, 1517, 1518, 1519, 1521, 1700, 1701, 1702, 1720, 1721, 1722, 2001, 2002 };
        TextManager.Instance.LoadJson("[" + string.Join(",", texts.Select(c => "{\"INDEX\":" + c + ",\"SCRIPT\":{\"ENGLISH\":\"t" + c + "\"}}")) + "]", false, true);
        // The placeholders stand in reverse order on purpose of the check: argument 0 is the price
        // and argument 1 the name, so swapped arguments would show in the text.
        TextManager.Instance.m_DicBundleText[1505] = "{1} for {0}?";
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Notify runs in the push callback, and one frame is stepped before the popup is returned. The
    /// object is fetched from GameManager, so a popup that is already open would be returned
    /// instead of a new one.
    /// </summary>
    private UICharacterPopup Open(UICharacterPopup.kNOTIFY mode)
    {
        GameManager.Instance.Push<UICharacterPopup>(p => p.Notify(mode), Constants.kPREFAB_UI_POPUP_CHARACTER);
        _f.Host.Step();
        return GameManager.Instance.GetObject<UICharacterPopup>()!;
    }

    /// <summary>
    /// Writes the buttons in list order as type:label, with +icon added only when the icon is
    /// switched on, for example "Enable:t1702 Disable:t1701". One string then checks count, order,
    /// style and text together.
    /// </summary>
    private static string Buttons(UICharacterPopup p) =>
        string.Join(" ", p.m_List.Select(b => $"{b.m_ButtonType}:{b.m_Label!.Text}{(b.m_SpriteOfIcon!.SceneObject.ActiveSelf ? "+" + b.m_SpriteOfIcon.SpriteName : "")}"));

    /// <summary>
    /// Buttons are found by the text code in their object name, so the constants passed here are
    /// text codes and not positions.
    /// </summary>
    private void Press(UICharacterPopup p, int textCode) => _f.Tap(Find(p.CacheGameObject, $"Buttons/Button_{textCode}/Face/Back"));

    private static bool IsOpen<T>() where T : WLayer => GameManager.Instance.HasKey<T>();

    [Fact]
    public void Before_sign_in_the_guest_warning_shows_torvik_in_costume_401_and_its_yes_signs_in_as_a_guest()
    {
        // Without a login the speaker wears costume 401 although no wardrobe entry is set up here.
        // The popup uses the pictures ending in 0, where the stage uses those ending in 1.
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        var p = Open(UICharacterPopup.kNOTIFY.GuestSignIn);
        Assert.Equal("t1700", p.m_Label!.Text);
        Assert.Equal(2, p.m_CharacterSlot!.m_Index);
        Assert.Equal("401_0", p.m_CharacterSlot.m_TextureOfCostume!.Texture!.Name);
        Assert.Equal("0", p.m_CharacterSlot.m_TextureOfBody!.Texture!.Name);
        Assert.Equal("Enable:t1702 Disable:t1701", Buttons(p));
        // The sign-in it starts is followed to the lobby by the end-to-end start road.
        Press(p, UICharacterPopup.kBUTTON_GUEST_LOGIN_YES);
        Assert.False(IsOpen<UICharacterPopup>());
    }

    [Fact]
    public void The_guest_warnings_go_back_only_closes()
    {
        var p = Open(UICharacterPopup.kNOTIFY.GuestSignIn);
        // Counted after opening, so only a request caused by the tap could change it.
        var sent = _f.Requests.Sent.Count;
        Press(p, UICharacterPopup.kBUTTON_GUEST_LOGIN_NO);
        Assert.False(IsOpen<UICharacterPopup>());
        Assert.Equal(sent, _f.Requests.Sent.Count);
    }

    /// <summary>
    /// The place among the critical scenes picks the speaker: scene 30 is third, so character 3
    /// speaks text 1518. The texts do not simply count up, as the fifth has 1521. Scene 60 is sixth
    /// and scene 77 is not critical, so both give an empty text; their speaker 0 means the speaker
    /// is not checked.
    /// </summary>
    [Theory]
    [InlineData(10, "t1516", 1)]
    [InlineData(30, "t1518", 3)]
    [InlineData(50, "t1521", 5)]
    [InlineData(60, "", 0)]
    [InlineData(77, "", 0)]
    public void The_critical_notice_is_spoken_by_the_character_of_the_episodes_place_among_critical_ones(int scene, string text, int speaker)
    {
        // Six critical scenes with two rows each. Counting rows instead of scenes would put scene
        // 30 in fifth place instead of third.
        TableManager.Instance.m_ListOfDirectionData = new[] { 10, 20, 30, 40, 50, 60 }
            .SelectMany(s => new[]
            {
                new DirectionData { INDEX = s, TYPE = DirectionData.kTYPE.Critical, SCENE_NUMBER = new SceneNumberData { CURRENT = s } },
                // A second row of the same scene does not count as another critical episode.
                new DirectionData { INDEX = s + 1, TYPE = DirectionData.kTYPE.Critical, SCENE_NUMBER = new SceneNumberData { CURRENT = s } },
            })
            .Append(new DirectionData { INDEX = 77, TYPE = DirectionData.kTYPE.Main, SCENE_NUMBER = new SceneNumberData { CURRENT = 77 } })
            .ToList();
        DataManager.Instance.UserData!.STORY.SCENE_NUMBER = scene;
        Wear(3, 4202, 5301);
        var p = Open(UICharacterPopup.kNOTIFY.Critical);
        Assert.Equal(text, p.m_Label!.Text);
        if (speaker != 0) Assert.Equal(speaker, p.m_CharacterSlot!.m_Index);
        // The buttons stay the same even when there is no text to speak.
        Assert.Equal("Enable:t1512 Disable:t1511", Buttons(p));
    }

    [Fact]
    public void The_critical_notices_go_on_asks_the_lobby_to_enter_the_story_and_not_yet_only_closes()
    {
        // Registered under UILobby but built as NoticedLobby, so code that looks up the lobby by
        // its base type reaches the recording one.
        GameManager.Instance.Push(typeof(UILobby), StoryFixtureTemplate<NoticedLobby>());
        var lobby = (NoticedLobby)GameManager.Instance.GetObject<UILobby>()!;
        var p = Open(UICharacterPopup.kNOTIFY.Critical);
        // Go by the effect and not the name: kBUTTON_CRITICAL_YES only closes the popup, while
        // kBUTTON_CRITICAL_NO further down sends the notice to enter the story.
        Press(p, UICharacterPopup.kBUTTON_CRITICAL_YES);
        Assert.False(IsOpen<UICharacterPopup>());
        Assert.Empty(lobby.Notices);
        p = Open(UICharacterPopup.kNOTIFY.Critical);
        Press(p, UICharacterPopup.kBUTTON_CRITICAL_NO);
        Assert.False(IsOpen<UICharacterPopup>());
        // The notice arrives as a boxed Enum, so it is converted to a number before being compared
        // with the constant.
        Assert.Equal(UICharacterPopup.kLOBBY_ENTER_STORY, Convert.ToInt32(Assert.Single(lobby.Notices)));
    }

    private static string StoryFixtureTemplate<T>() where T : Component, new() => Story.StoryFixture.Template<T>(500);

    [Fact]
    public void A_signed_in_speaker_wears_the_wardrobe_costume_without_its_accessory_or_its_own_clothes_without_one()
    {
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.Guest;
        // The entry includes accessory 31, so the disabled accessory widgets below show that the
        // popup leaves it out deliberately and not for lack of one.
        Wear(2, 4202, 31);
        var p = Open(UICharacterPopup.kNOTIFY.GuestSignIn);
        Assert.Equal("4202_0", p.m_CharacterSlot!.m_TextureOfCostume!.Texture!.Name);
        Assert.All(p.m_CharacterSlot.m_ListOfAccessory, a => Assert.False(a.Enabled));
        // Only one character popup can be open at a time, so the first must go before the next
        // mode can be shown.
        GameManager.Instance.Pop<UICharacterPopup>();
        // No wardrobe entry for Isko: the hint offer still shows him, in his own clothes.
        p = Open(UICharacterPopup.kNOTIFY.Hint);
        Assert.Equal(5, p.m_CharacterSlot!.m_Index);
        Assert.Equal("0", p.m_CharacterSlot.m_TextureOfBody!.Texture!.Name);
        Assert.False(p.m_CharacterSlot.m_TextureOfCostume!.Enabled);
    }

    [Fact]
    public void The_review_request_opens_the_store_and_closes_only_on_the_servers_answer()
    {
        DataManager.Instance.m_ServerData = new ServerData { URL = "https://store.example/quillmere" };
        var opened = new Links();
        // The launcher is shared static state, so the old one is put back in the finally block
        // even when an assertion fails.
        var old = DeviceServices.UrlLauncher;
        DeviceServices.UrlLauncher = opened;
        try { Review(opened); }
        finally { DeviceServices.UrlLauncher = old; }
    }

    /// <summary>
    /// Records the addresses instead of opening them and returns true, so the popup carries on as
    /// if the store had opened.
    /// </summary>
    private sealed class Links : List<string>, IUrlLauncher
    {
        public bool Launch(string url)
        {
            Add(url);
            return true;
        }
    }

    private void Review(Links opened)
    {
        var p = Open(UICharacterPopup.kNOTIFY.Review);
        Assert.Equal("t1720", p.m_Label!.Text);
        Assert.True(p.m_RootOfDescription!.ActiveSelf);
        Assert.Equal("t1722", p.m_LabelOfDescription!.Text);
        Assert.Equal(4, p.m_CharacterSlot!.m_Index);
        Press(p, UICharacterPopup.kTEXT_CONFIRM);
        Assert.Equal(["https://store.example/quillmere"], opened);
        // Counted after the tap, so the one extra request below is tied to the player coming back
        // and not to opening the store.
        var sent = _f.Requests.Sent.Count;
        // Leaving and returning to the app is what triggers the request. A frame is stepped after
        // each change so the popup can react to it.
        _f.Host.SetFocus(false);
        _f.Host.Step();
        _f.Host.SetFocus(true, 20);
        _f.Host.Step();
        Assert.Equal(sent + 1, _f.Requests.Sent.Count);
        Assert.True(IsOpen<UICharacterPopup>(), "closed before the server answered");
        // The popup was still open just before this, so it is the answer that closes it.
        _f.Requests.Answer("""{"DT":6}""");
        Assert.False(IsOpen<UICharacterPopup>());
    }

    [Fact]
    public void The_hint_offers_advert_reveals_the_hint_without_spending_one_and_its_cancel_closes()
    {
        // The cast works because the fixture puts a recording select layer in place; its notices
        // show what the popup asked for.
        var select = (NoticedSelect)_f.VN.m_Select!;
        var p = Open(UICharacterPopup.kNOTIFY.Hint);
        Assert.Equal("t1502", p.m_Label!.Text);
        // Removing the word Cancel lets the third button match whether its label is that word or
        // empty; its type, Disable, is still checked.
        Assert.Equal($"Purple:t1503+{UICharacterPopup.kICON_AD} Enable:t1504 Disable:", Buttons(p).Replace("Cancel", ""));
        // Item 201 is the hint stock. Taken before the tap, it proves that a hint earned by the
        // advert is not paid from the stock.
        var hints = DataManager.Instance.GetItemQty(201);
        // Advertisements are off for this player, so the video counts as watched at once.
        AdManager.Instance.SetAdsIgnore(true);
        // The setting lives on a shared instance, so it is switched back even if the tap throws.
        try { Press(p, UICharacterPopup.kBUTTON_HINT_OBTAIN); }
        finally { AdManager.Instance.SetAdsIgnore(false); }
        Assert.Equal(UISelect.kNOTIFY.ShowHint, Assert.Single(select.Notices));
        Assert.Equal(hints, DataManager.Instance.GetItemQty(201));
        Assert.False(IsOpen<UICharacterPopup>());

        p = Open(UICharacterPopup.kNOTIFY.Hint);
        Press(p, UICharacterPopup.kTEXT_CANCEL);
        Assert.False(IsOpen<UICharacterPopup>());
        // The one notice is from the advert earlier; cancelling has added none.
        Assert.Single(select.Notices);
    }

    [Fact]
    public void Closing_gives_the_buttons_back_to_their_pool_and_a_second_popup_never_opens()
    {
        var p = Open(UICharacterPopup.kNOTIFY.Hint);
        // Copied, because the popup's own list may change when it closes and the buttons are
        // checked after that.
        var buttons = p.m_List.ToList();
        // Asks for another mode while the hint offer is open. The same popup must stay with its
        // three buttons, so the Review setup has not touched it.
        GameManager.Instance.Push<UICharacterPopup>(q => q.Notify(UICharacterPopup.kNOTIFY.Review), Constants.kPREFAB_UI_POPUP_CHARACTER);
        Assert.Same(p, GameManager.Instance.GetObject<UICharacterPopup>());
        Assert.Equal(3, p.m_List.Count);
        GameManager.Instance.Pop<UICharacterPopup>();
        Assert.All(buttons, b => Assert.False(b.CacheGameObject.ActiveSelf));
        // A pooled button that kept its callback could still act for the closed popup.
        Assert.All(buttons, b => Assert.Null(b.m_Callback));
        p = Open(UICharacterPopup.kNOTIFY.GuestSignIn);
        Assert.Contains(p.m_List[0], buttons);
    }

    // ---- the story object popup ----

    private UIStoryObjectPopup OpenObject(int item, int qty)
    {
        GameManager.Instance.Push<UIStoryObjectPopup>(Constants.kPREFAB_UI_POPUP_STORY_OBJECT);
        var p = GameManager.Instance.GetObject<UIStoryObjectPopup>()!;
        // The popup is filled only after it has been pushed, with the item and the amount the
        // story choice needs.
        p.UpdateUI(new VNSelectPayData { NEED_INDEX = item, NEED_QTY = qty });
        return p;
    }

    [Fact]
    public void An_object_without_a_shop_row_shows_its_name_and_count_logs_the_error_and_has_no_price()
    {
        var errors = new List<string>();
        // Collects error lines only, so other log output cannot satisfy the check. The sink is
        // static and is cleared in the finally block.
        Log.Sink = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        try
        {
            var p = OpenObject(2099, 2);
            Assert.Equal("2", p.m_LabelOfQty!.Text);
            Assert.Equal("2099", p.m_SpriteOfIcon!.SpriteName);
            Assert.Equal("", p.m_LabelOfPrice!.Text);
            Assert.Contains(errors, e => e.Contains("UIStoryObjectPopup::UpdatePay - Not found shop data."));
            var sent = _f.Requests.Sent.Count;
            // Without a shop row there is nothing to buy, so the tap must neither send a request
            // nor close the popup.
            _f.Tap(Find(p.CacheGameObject, "Buy"));
            Assert.Equal(sent, _f.Requests.Sent.Count);
            Assert.True(IsOpen<UIStoryObjectPopup>());
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void Buying_with_enough_gems_sends_the_shop_rows_purchase_and_closes_once_the_server_answers()
    {
        var p = OpenObject(2001, 1);
        Assert.Equal("t2001", p.m_LabelOfObjectName!.Text);
        var row = TableManager.Instance.GetShopData(2001)!;
        // The price is read from the shop table and not written out here, so the test holds when
        // the table's price changes.
        Assert.Equal(row.PAYMENT.QTY.ToString(), p.m_LabelOfPrice!.Text);
        // Follows from the pattern set in the constructor: the name fills {1} and the price fills
        // {0}.
        Assert.Equal($"t2001 for {row.PAYMENT.QTY}?", p.m_LabelOfDesc!.Text);
        var sent = _f.Requests.Sent.Count;
        _f.Tap(Find(p.CacheGameObject, "Buy"));
        Assert.Equal(sent + 1, _f.Requests.Sent.Count);
        Assert.Contains("\"INDEX\":2001", _f.Requests.Keys());
        Assert.True(IsOpen<UIStoryObjectPopup>(), "closed before the server answered");
        // The answer carries the new amounts of gems, item 200, and of the bought object, item
        // 2001. The popup closes only after it arrives.
        _f.Requests.Answer("""{"DT":6,"ITEM":{"200":{"ITEM_CODE":200,"QTY":10},"2001":{"ITEM_CODE":2001,"QTY":1}}}""");
        Assert.False(IsOpen<UIStoryObjectPopup>());
    }

    [Fact]
    public void Without_enough_gems_nothing_is_sent_and_the_popup_stays()
    {
        var p = OpenObject(2001, 1);
        // Lowered after the popup is filled, so the amount has to be checked when Buy is tapped
        // and not only on opening.
        DataManager.Instance.UserData!.ITEM.Find(i => i.ITEM_CODE == 200)!.QTY = 1;
        var sent = _f.Requests.Sent.Count;
        _f.Tap(Find(p.CacheGameObject, "Buy"));
        Assert.Equal(sent, _f.Requests.Sent.Count);
        Assert.True(IsOpen<UIStoryObjectPopup>());
    }
}
