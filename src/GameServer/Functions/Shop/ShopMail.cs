/*
 * Packs a shop row's rewards into a new mail in the player's MAIL part; PurchaseRule uses it when
 * the rewards are not granted directly. Nothing is added to the player's items here, and calling
 * c.Changed is left to the caller.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>Delivers a shop row's rewards as a mail and names that mail in the reply, so the game opens this
/// purchase's mail rather than whichever came last.</summary>
internal static class ShopMail
{
    /// <summary>
    /// In milliseconds: 30 days of 86,400,000 each.
    /// </summary>
    private const long Lifetime = 30L * 86_400_000L;

    public static void Send(RuleCall c, int shopIndex, List<JsonObject> rewards)
    {
        var mails = RuleCall.Obj(c.Doc, "MAIL");
        var last = RuleTables.Long(c.Server["MAIL_SEQ"]);
        // Takes the highest of the stored counter and the numeric keys, so a new id neither
        // overwrites a held mail nor repeats one issued earlier and since removed. With MAIL_SEQ 7
        // and mails 5 and 9, the new id is 10.
        foreach (var key in mails.Select(m => m.Key))
            if (long.TryParse(key, out var id) && id > last) last = id;
        var mailId = last + 1;
        c.Server["MAIL_SEQ"] = mailId;
        var list = new JsonArray();
        foreach (var r in rewards)
            list.Add(new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = RuleTables.Int(r, "ITEM_CODE"), ["QTY"] = RuleTables.Int(r, "QTY"), ["DT"] = 0L });
        mails[RuleCall.Key(mailId)] = new JsonObject
        {
            ["TYPE"] = 0, ["STDT"] = c.Now, ["EDDT"] = c.Now + Lifetime, ["MAIL_ID"] = mailId, ["OPEN_DT"] = 0L, ["OBTAIN_DT"] = 0L,
            ["LOCALIZATION"] = new JsonArray
            {
                new JsonObject { ["LANGUAGE"] = "English", ["TITLE"] = "Your order from the corner shop", ["MESSAGE"] = "Wrapped in brown paper and tied with string. Thank you for shopping with us!", ["OPEN_URL"] = "" },
                new JsonObject { ["LANGUAGE"] = "Korean", ["TITLE"] = "모퉁이 상점에서 보낸 상품", ["MESSAGE"] = "갈색 종이로 싸서 끈으로 묶었어요. 이용해 주셔서 고마워요!", ["OPEN_URL"] = "" },
            },
            ["REWARD"] = list, ["SHOP_INDEX"] = RuleCall.Key(shopIndex), ["PLATFORM"] = "",
        };
        c.ReplyEntry("MAIL", RuleCall.Key(mailId));
        c.Reply["MAIL_ID"] = mailId;
    }
}
