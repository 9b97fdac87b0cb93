/*
 * Checks both directions of the game's server traffic. The first class sends requests and compares
 * function, API type and exact JSON text, then checks which failures a paid request reports to the
 * player. The second feeds replies to the recorded handlers and checks what is merged into the
 * player's data, what the callbacks receive and what is shown. Each test builds its own
 * RequestFixture, which records requests instead of sending them; a reply always goes to the
 * newest one.
 */
using System.Text.Json.Nodes;

namespace Quillmere.Game.Tests.Requests;

public class RequestEnvelopeTests
{
    /// <summary>
    /// Each row holds the request's name for Run, the server function, the API type and the
    /// request's own keys as JSON text. The text is compared as a whole, so key order matters, and
    /// so does the difference between 1, true and "1".
    /// </summary>
    public static TheoryData<string, string, int, string> Requests => new()
    {
        { "start", "story", 5, """{"INDEX":101}""" },
        { "buy choice", "story", 3, """{"INDEX":10211}""" },
        { "episode reward with ad", "story", 10, """{"AD":1}""" },
        { "episode reward", "story", 10, """{"AD":0}""" },
        { "branch return with ad", "story", 19, """{"AD":true}""" },
        { "ending boost", "story", 22, """{"INDEX":503,"CHARACTER":2,"QTY":10}""" },
        { "gift matching nothing", "story", 2, """{"ITEM_CODE":1021,"CHARACTER_INDEX":2,"GIFT_STORY":{}}""" },
        { "gift of a gift episode", "story", 2, """{"ITEM_CODE":1022,"CHARACTER_INDEX":2,"GIFT_STORY":{"1102":"1780000000000"}}""" },
        { "chapter reward", "story", 11, """{"CHAPTER":1,"IS_AD":false}""" },
        { "purchase", "shop", 1, """{"INDEX":1008}""" },
        { "offerwall", "shop", 4, """{"NAME":"Offerwall","REWARD":30}""" },
        { "obtain every mail", "mail", 4, "{}" },
        { "delete every mail", "mail", 3, "{}" },
        { "delete one mail", "mail", 3, """{"MAIL_ID":"9000000000123"}""" },
        { "start mission", "mission", 1, """{"INDEX":1201}""" },
        { "free change", "mission", 5, """{"INDEX":4}""" },
        { "mission reward", "mission", 6, """{"AD":true,"AD_REWARD":2,"REWARD_COUNT":1}""" },
        { "note reward", "note", 2, """{"INDEX":1,"ITEM_CODE":6001,"AD":false}""" },
        { "illustration reward", "illust", 1, """{"ITEM_CODE":3101,"AD":true}""" },
        { "choice reward", "story", 4, """{"INDEX":10211}""" },
        { "name", "story", 6, """{"NAME":"Wren"}""" },
        { "episode reset", "story", 7, """{"AUTO":false}""" },
        { "hint", "story", 8, """{"IS_BRANCH":true}""" },
        { "skip", "story", 9, """{"NEXT_SCENE_NUMBER":104}""" },
        { "skip episode reward", "story", 17, "{}" },
        { "scene reward", "story", 12, """{"ITEM_CODE":3101,"QTY":1}""" },
        { "unlock slot", "story", 18, """{"INDEX":2}""" },
        { "branch data reset", "story", 20, "{}" },
        { "jump", "story", 21, """{"SCENE_NUMBER":103}""" },
        { "sell clothes", "shop", 2, """{"ITEM_CODE":4202}""" },
        { "shop rewarded ad", "shop", 3, "{}" },
        { "open one mail", "mail", 1, """{"MAIL_ID":"9000000000123"}""" },
        { "change mission with ad", "mission", 2, """{"AD":true,"INDEX":1201}""" },
        { "shorten mission", "mission", 3, """{"AD":false}""" },
        { "finish mission", "mission", 4, "{}" },
        { "change ad shop", "adshop", 2, "{}" },
        { "note view", "note", 1, """{"INDEX":1,"ITEM_CODE":6001}""" },
        { "whole user document", "user", 1, "{}" },
        { "review", "user", 2, "{}" },
        { "tutorial clear", "user", 3, "{}" },
        { "attendance", "user", 4, """{"INDEX":3}""" },
        { "account drop", "user", 5, "{}" },
        { "lobby character", "user", 6, """{"INDEX":2}""" },
        { "costume", "user", 7, """{"INDEX":2,"ITEM_CODE":4202}""" },
        { "lobby illustration", "user", 8, """{"ITEM_CODE":3101}""" },
        { "expired mail", "onUpdateUserData", 0, """{"MAIL":{"77":null}}""" },
    };

    private static void Run(RequestFixture f, string name)
    {
        var net = f.Net;
        // Turns a row's name into the call. An unknown name sends nothing, and Assert.Single then
        // fails the test.
        switch (name)
        {
            case "start": net.ReqStartStory(101, null); break;
            case "buy choice": net.ReqBuySelect(10211, null); break;
            // This request sends its advertisement flag as 1 or 0, while the branch return below
            // sends true or false. The server keys are checked in exactly that form.
            case "episode reward with ad": net.ReqObtainEpisodeReward(true, null); break;
            case "episode reward": net.ReqObtainEpisodeReward(false, null); break;
            case "branch return with ad": net.ReqReturnBranch(true, null); break;
            case "ending boost": net.ReqEndingBoost(503, 2, 10, null); break;
            // Gift 1021 fits no gift episode, so GIFT_STORY stays an empty object. Gift 1022 fits
            // episode 1102, which is sent with the server time as text.
            case "gift matching nothing": net.ReqSendGift(1021, 2, null); break;
            case "gift of a gift episode": net.ReqSendGift(1022, 2, null); break;
            case "chapter reward": net.ReqProgressRewardStory(1, false, null); break;
            case "purchase": net.ReqPurchase(1008, null); break;
            case "offerwall": net.ReqOfferwall("Offerwall", 30); break;
            // Mail number 0 stands for all mails and sends no MAIL_ID. A real number, as in the
            // single delete below, is sent as text.
            case "obtain every mail": net.ReqObtainMailV2(0, null); break;
            case "delete every mail": net.ReqDeleteMail(0, null); break;
            case "delete one mail": net.ReqDeleteMail(9_000_000_000_123, null); break;
            // No mission is passed in: the 1201 in the expected keys comes from the signed-in
            // player's mission.
            case "start mission": net.ReqStartMission(null); break;
            // The overload with a number asks for that mission as API type 5. The overload with a
            // flag, further down, is type 2 and adds the player's current mission 1201.
            case "free change": net.ReqChangeMission(4, null); break;
            // Only the flag comes from the caller. AD_REWARD 2 and REWARD_COUNT 1 are read from
            // the player's mission data.
            case "mission reward": net.ReqMissionReward(true, null); break;
            case "note reward": net.ReqNoteReward(new NoteData { INDEX = 1, ITEM_CODE = 6001 }, false, null); break;
            case "illustration reward": net.ReqRewardIllust(3101, true, null); break;
            case "choice reward": net.ReqRewardSelect(10211, null); break;
            case "name": net.ReqInputName("Wren", null); break;
            case "episode reset": net.ReqResetStory(false, null); break;
            case "hint": net.ReqUseHint(true, null); break;
            // Skipping sends the scene's NEXT number, 104. The jump below gets the same numbers
            // but sends CURRENT, 103.
            case "skip": net.ReqSkipStory(new DirectionData { SCENE_NUMBER = { CURRENT = 103, NEXT = 104 } }, null); break;
            case "skip episode reward": net.ReqSkipEpisodeReward(null); break;
            case "scene reward": net.ReqObtainSceneReward(3101, 1, null); break;
            case "unlock slot": net.ReqUnlockSlot(2); break;
            case "branch data reset": net.ReqBranchDataReset(); break;
            case "jump": net.ReqStoryJumping(new DirectionData { SCENE_NUMBER = { CURRENT = 103, NEXT = 104 } }, null); break;
            case "sell clothes": net.ReqSellClothes(4202, null); break;
            case "shop rewarded ad": net.ReqShopRewardedAd(null); break;
            case "open one mail": net.ReqOpenMail(new MailData { MAIL_ID = 9_000_000_000_123 }, null); break;
            case "change mission with ad": net.ReqChangeMission(true, null); break;
            case "shorten mission": net.ReqReductionMission(false, null); break;
            case "finish mission": net.ReqFinishMission(_ => { }); break;
            case "change ad shop": net.ReqChangeAdShop(null); break;
            case "note view": net.ReqNoteView(new NoteData { INDEX = 1, ITEM_CODE = 6001 }, null); break;
            // There is no direct call for this one: the user document is requested when a
            // successful sign-in is reported.
            case "whole user document": net.ResSignIn(BackendManager.kAUTH_STATE.Success); break;
            case "review": net.ReqReview(null); break;
            case "tutorial clear": net.ReqTutorialClear(null); break;
            case "attendance": net.ReqAttendance(3, null); break;
            case "account drop": net.ReqAccountDrop(_ => { }); break;
            case "lobby character": net.ReqLobbyCharacterEquip(2, null); break;
            case "costume": net.ReqCostumeEquip(2, 4202, null); break;
            case "lobby illustration": net.ReqLobbyIllust(3101, null); break;
            case "expired mail":
                // Mail 77 ended at time 5, long before the fixed server time, and is sent as null
                // to remove it. Mail 78 has an end of 0 and is left out, so 0 does not count as
                // expired.
                f.Patch("""{"MAIL":{"77":{"MAIL_ID":77,"EDDT":5,"OBTAIN_DT":0,"REWARD":[]},"78":{"MAIL_ID":78,"EDDT":0}}}""");
                net.ReqClearInvalidMail(null);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_sends_its_keys_in_order(string name, string function, int apiType, string keys)
    {
        using var f = new RequestFixture();
        Run(f, name);
        // Fails when nothing was sent and also when a call sent more than one request.
        var (sentTo, envelope, _) = Assert.Single(f.Sent);
        Assert.Equal(function, sentTo);
        // The five envelope members must come first and in this order; Keys removes them, so they
        // are checked here.
        Assert.Equal(new[] { "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION", "DT" }, envelope.Take(5).Select(p => p.Key));
        Assert.Equal(apiType, envelope["API_TYPE"]!.GetValue<int>());
        Assert.Equal(keys, f.Keys());
    }

    [Fact]
    public void The_server_data_request_goes_the_same_road_without_an_argument()
    {
        using var f = new RequestFixture();
        f.Net.ReqGetServerData(_ => { });
        var (sentTo, envelope, _) = Assert.Single(f.Sent);
        // The whole envelope is compared, not Keys, to show that this request lacks even the five
        // usual members.
        Assert.Equal(("onGetServerData", "{}"), (sentTo, RequestJson.ToText(envelope)));
    }

    [Fact]
    public void An_episode_clear_sends_the_taken_choices_with_one_time_or_the_empty_text()
    {
        using var f = new RequestFixture();
        var data = new DirectionData { INDEX = 102 };
        // Choices 3 and 7 each become a key with the server time as its value, and DT carries that
        // same time once more.
        StoryManager.Instance.m_ListOfSelectIndex.AddRange(new[] { 3, 7 });
        f.Net.ReqClearStory(data, null);
        Assert.Equal("""{"INDEX":102,"SELECT":{"3":"1780000000000","7":"1780000000000","DT":"1780000000000"}}""", f.Keys());
        // Without choices SELECT is sent as an empty string, not as an empty object. The list
        // belongs to a shared manager, so clearing it also leaves nothing for later tests.
        StoryManager.Instance.m_ListOfSelectIndex.Clear();
        f.Net.ReqClearStory(data, null);
        Assert.Equal("""{"INDEX":102,"SELECT":""}""", f.Keys());
    }

    [Fact]
    public void Advertisement_shop_lists_go_back_as_position_keyed_objects()
    {
        using var f = new RequestFixture();
        // Lists are sent as objects keyed by position: [5,2,9] becomes {"0":5,"1":2,"2":9}. The
        // update sends the slots and the renewal time, the purchase sends the bought flags and the
        // index.
        f.Patch("""{"AD_SHOP":{"RENEWAL_EDDT":1780000000000,"ACTIVE_SLOT":[5,2,9],"IS_PURCHASED":[false,true]}}""");
        f.Net.ReqUpdateAdShop(null);
        Assert.Equal("""{"RENEWAL_EDDT":1780000000000,"ACTIVE_SLOT":{"0":5,"1":2,"2":9}}""", f.Keys());
        f.Net.ReqPurchaseAdShop(1301, null);
        Assert.Equal("""{"INDEX":1301,"IS_PURCHASED":{"0":false,"1":true}}""", f.Keys());
        // An empty list still gives an empty object, and a renewal time of 0 is sent instead of
        // being dropped.
        f.Patch("""{"AD_SHOP":{"RENEWAL_EDDT":0,"ACTIVE_SLOT":[],"IS_PURCHASED":[]}}""");
        f.Net.ReqUpdateAdShop(null);
        Assert.Equal("""{"RENEWAL_EDDT":0,"ACTIVE_SLOT":{}}""", f.Keys());
    }

    [Fact]
    public void Obtaining_one_mail_carries_the_choices_of_every_mail()
    {
        using var f = new RequestFixture();
        // The chosen items are static and outlive a test, so they are cleared before use and again
        // in the finally block.
        UIMailSelectPopup.Clear();
        UIMailSelectPopup.m_DictionaryOfSelectItems[2] = new() { new ItemQtyData { ITEM_CODE = 3, QTY = 10 } };
        UIMailSelectPopup.m_DictionaryOfSelectItems[8] = new() { new ItemQtyData { ITEM_CODE = 3301, QTY = 1 }, new ItemQtyData { ITEM_CODE = 2, QTY = 10 } };
        try
        {
            // Only mail 2 is asked for, yet the choices made for mail 8 travel along. Each mail's
            // items are keyed by their position from 0.
            f.Net.ReqObtainMailV2(2, null);
            Assert.Equal("""{"MAIL_ID":"2","SELECTED_ITEM":{"2":{"0":{"ITEM_CODE":3,"QTY":10}},"8":{"0":{"ITEM_CODE":3301,"QTY":1},"1":{"ITEM_CODE":2,"QTY":10}}}}""", f.Keys());
            Assert.Equal(2, UIMailSelectPopup.m_DictionaryOfSelectItems.Count); // read, not cleared
        }
        finally
        {
            UIMailSelectPopup.Clear();
        }
    }

    [Fact]
    public void Requests_that_answer_without_a_call()
    {
        using var f = new RequestFixture();
        var called = 0;
        // A mail that already has an OPEN_DT needs no server call, so the callback runs at once.
        f.Net.ReqOpenMail(new MailData { MAIL_ID = 4, OPEN_DT = 99 }, () => called++);
        Assert.Equal(1, called);
        // For chapter 42 nothing is sent and the callback does not run either, so the count stays
        // at 1.
        f.Net.ReqProgressRewardStory(42, false, () => called++);
        Assert.Empty(f.Sent);
        Assert.Equal(1, called);
        // A null mail is not stopped: a request goes out without a MAIL_ID, which Keys shows as an
        // empty object.
        f.Net.ReqOpenMail(null, null);
        Assert.Equal("{}", f.Keys());
    }

    /// <summary>
    /// Each row holds the request, the server's reply and what the player must see; a null reply is
    /// a call that failed. Code 9000 gives the duplicate notice even when an advertisement was
    /// paid. Code 2006 is reported for a plain choice purchase too, while 2004 stays quiet without
    /// an advertisement.
    /// </summary>
    public static TheoryData<string, string?, string[]> PaidReplies => new()
    {
        { "shop rewarded ad", """{"ERROR":{"CODE":2006}}""", new[] { "paid-failed" } },
        { "shop rewarded ad", null, new[] { "paid-failed" } },
        { "shop rewarded ad", """{"DT":6}""", Array.Empty<string>() },
        { "episode reward with ad", """{"ERROR":{"CODE":2004}}""", new[] { "paid-failed" } },
        { "mission reward", null, new[] { "paid-failed" } },
        { "offerwall", """{"ERROR":{"CODE":2008}}""", new[] { "paid-failed" } },
        { "episode reward with ad", """{"ERROR":{"CODE":9000}}""", new[] { "duplicate" } },
        // Not paid with an advertisement: quiet as before, unless the server says a view was needed.
        { "episode reward", """{"ERROR":{"CODE":2004}}""", Array.Empty<string>() },
        { "purchase", """{"ERROR":{"CODE":2002}}""", Array.Empty<string>() },
        { "purchase", null, Array.Empty<string>() },
        { "buy choice", """{"ERROR":{"CODE":2006}}""", new[] { "paid-failed" } },
    };

    [Theory]
    [MemberData(nameof(PaidReplies))]
    public void A_paid_request_that_fails_or_is_refused_says_so(string name, string? reply, string[] shown)
    {
        using var f = new RequestFixture();
        Run(f, name);
        f.Answer(reply);
        // Compares the full list, so a second message or one of the wrong kind fails as well.
        Assert.Equal(shown, f.Shown);
    }
}

/// <summary>
/// Replies are handed to the handler of the newest request. The signed-in player starts with 30 of
/// item 200, the figure from which the gains below are worked out.
/// </summary>
public class ReplyHandOffTests
{
    [Fact]
    public void A_refused_or_failed_reply_merges_nothing_and_calls_nothing()
    {
        using var f = new RequestFixture();
        var called = 0;
        // Three kinds of failure: an error with a code, an error object without one, and no reply
        // at all. The first also carries a quantity of 0 for item 200, which would show up if it
        // were merged.
        foreach (var reply in new[] { """{"ERROR":{"CODE":2002},"ITEM":{"200":{"ITEM_CODE":200,"QTY":0}}}""", """{"ERROR":{}}""", null })
        {
            f.Net.ReqBuySelect(10211, () => called++);
            f.Answer(reply);
        }
        Assert.Equal(0, called);
        Assert.Equal(30, f.Data.GetItemQty(200));
        Assert.Empty(f.Shown);

        f.Net.ReqBuySelect(10211, () => called++);
        // Code 9000 differs only in that it tells the player; the callback still does not run.
        f.Answer("""{"ERROR":{"CODE":9000}}""");
        Assert.Equal(new[] { "duplicate" }, f.Shown);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_merged_reply_calls_back_after_the_merge()
    {
        using var f = new RequestFixture();
        // Starts at a value no quantity has, so a callback that never ran cannot be mistaken for
        // one that read the data.
        var seen = -1;
        // Reads the quantity inside the callback: 15 is the merged value, while 30 would mean that
        // it ran too early.
        f.Net.ReqBuySelect(10211, () => seen = f.Data.GetItemQty(200));
        f.Answer("""{"ITEM":{"200":{"ITEM_CODE":200,"QTY":15}},"STORY":{"PURCHASE_SELECT":{"10211":1}},"DT":9}""");
        Assert.Equal(15, seen);
        Assert.True(f.Data.IsPurchaseSelect(10211));
        Assert.Equal(9, f.User.DT);
    }

    [Fact]
    public void Queues_hold_gains_against_what_was_held_before_the_merge()
    {
        using var f = new RequestFixture();
        Queue<ItemQtyData>? queue = null;
        var called = false;
        f.Net.ReqClearStory(new DirectionData { INDEX = 101 }, q => { queue = q; called = true; });
        // The reply gives totals, not gains. Item 200 goes from 30 to 35, a gain of 5; item 3101
        // was not held, so its full 1 counts. Counting after the merge would give 0 for both.
        f.Answer("""{"OBTAIN_ITEM":{"200":{"ITEM_CODE":200,"QTY":35},"3101":{"ITEM_CODE":3101,"QTY":1}},"ITEM":{"200":{"ITEM_CODE":200,"QTY":35},"3101":{"ITEM_CODE":3101,"QTY":1}}}""");
        Assert.Equal(new[] { (200, 5), (3101, 1) }, queue!.Select(q => (q.ITEM_CODE, q.QTY)));

        f.Net.ReqClearStory(new DirectionData { INDEX = 102 }, q => { queue = q; called = true; });
        called = false;
        // A reply without obtained items still calls back, with null instead of an empty queue, so
        // callers have to handle null.
        f.Answer("""{"STORY":{"SCENE_NUMBER":103}}""");
        Assert.True(called);
        Assert.Null(queue);

        f.Net.ReqFinishMission(q => queue = q);
        // A finished mission has no OBTAIN_ITEM; its queue is built from TEMP_REWARD inside the
        // mission data.
        f.Answer("""{"MISSION":{"EDDT":0,"TEMP_REWARD":{"210":{"ITEM_CODE":210,"QTY":2}}}}""");
        Assert.Equal(new[] { (210, 2) }, queue!.Select(q => (q.ITEM_CODE, q.QTY)));
    }

    [Fact]
    public void A_choice_reward_is_taken_out_of_the_reply_and_handed_over()
    {
        using var f = new RequestFixture();
        JsonNode? reward = null;
        var called = false;
        f.Net.ReqRewardSelect(10211, n => { reward = n; called = true; });
        // The callback gets the SELECT_REWARD node as it came, while the rest of the reply, here
        // the favour of 5 for character 3, is merged as usual.
        f.Answer("""{"STORY":{"SELECT_REWARD":[{"ITEM_CODE":3,"QTY":5,"TYPE":1}],"FAVOR":{"3":{"INDEX":3,"QTY":5}}}}""");
        Assert.Equal(5, reward![0]!["QTY"]!.GetValue<int>());
        Assert.Equal(5, f.Data.GetFavor(3));

        called = false;
        f.Net.ReqRewardSelect(10211, n => { reward = n; called = true; });
        // Without a reward the callback still runs, with null. The variable held the earlier
        // reward until then, so the null must come from this call.
        f.Answer("""{"STORY":{}}""");
        Assert.True(called);
        Assert.Null(reward);
    }

    [Fact]
    public void A_purchase_shows_the_note_toast_the_popup_without_the_note_then_the_last_favour()
    {
        using var f = new RequestFixture();
        var called = false;
        f.Net.ReqPurchase(1002, () => called = true);
        // The four items take different roads: 6001 becomes a note toast, 4202 goes into the
        // popup, and 2 and 3 are favour, of which only the last, 3 with 4, is shown.
        f.Answer("""{"OBTAIN_ITEM":{"6001":{"ITEM_CODE":6001,"QTY":1},"4202":{"ITEM_CODE":4202,"QTY":1},"2":{"ITEM_CODE":2,"QTY":3},"3":{"ITEM_CODE":3,"QTY":4}},"ITEM":{"6001":{"ITEM_CODE":6001,"QTY":1},"4202":{"ITEM_CODE":4202,"QTY":1}}}""");
        Assert.True(called);
        Assert.Equal(new[] { "note:6001", "popup:4202+1", "favor:3+4" }, f.Shown);
        // The room is also told to update its favour, apart from the effect that was shown.
        Assert.Contains((typeof(UIRoom), (Enum)UIRoom.kNOTIFY.UpdateFavor), f.Notified);

        f.Shown.Clear();
        f.Net.ReqPurchase(1002, null);
        // Neither a refusal nor a missing reply shows anything here, since a purchase is not paid
        // with an advertisement.
        f.Answer("""{"ERROR":{"CODE":2004}}""");
        f.Net.ReqPurchase(1002, null);
        f.Answer(null);
        Assert.Empty(f.Shown);
    }

    [Fact]
    public void Notifications_and_the_first_popup_follow_their_rules_on_failure()
    {
        using var f = new RequestFixture();
        // Drops what was recorded while the fixture was set up, so the comparison below sees only
        // this request's notifications.
        f.Notified.Clear();
        f.Net.ReqNoteView(new NoteData { INDEX = 1, ITEM_CODE = 6001 }, null);
        f.Answer(null);
        // Viewing a note updates the red dot even when the call failed, unlike the illustration
        // reward that follows.
        Assert.Equal(new[] { (typeof(UILobbyNav), (Enum)UILobbyNav.kNOTIFY.UpdateDiaryRedDot) }, f.Notified);

        f.Notified.Clear();
        f.Net.ReqRewardIllust(3101, false, null);
        f.Answer(null);
        // A call that failed outright neither opens a popup nor notifies anyone.
        Assert.Empty(f.Shown);
        Assert.Empty(f.Notified);

        f.Net.ReqRewardIllust(3101, false, null);
        f.Answer("""{"ERROR":{"CODE":2003}}""");
        // A refusal by the server is treated differently from a failed call: the popup opens with
        // nothing in it, and the diary and the lobby bar are both notified.
        Assert.Equal(new[] { "popup:" }, f.Shown);
        Assert.Equal(new[] { typeof(UIDiary), typeof(UILobbyNav) }, f.Notified.Select(n => n.Type));

        f.Shown.Clear();
        f.Net.ReqProgressRewardStory(1, false, null);
        f.Answer("""{"OBTAIN_ITEM":{"200":{"ITEM_CODE":200,"QTY":40}},"ITEM":{"200":{"ITEM_CODE":200,"QTY":40}}}""");
        // The reply's total of 40 less the 30 held before gives the 10 shown.
        Assert.Equal(new[] { "popup:200+10" }, f.Shown);
    }
}
