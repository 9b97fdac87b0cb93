using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" 8: the illustration behind the lobby: one of the lobby-illustration table that the player
/// owns, or 0 for the standing character.</summary>
public sealed class UserLobbyIllustEquipRule : Rule
{
    public override string Name => "user";
    public override int Type => 8;

    protected override void Apply(RuleCall c)
    {
        var itemCode = c.Int("ITEM_CODE");
        if (itemCode != 0)
        {
            if (c.Tables.Row("LOBBY_ILLUST", "ITEM_CODE", itemCode) == null)
                throw RuleCall.Fail(RuleErrors.NoSuchRow, $"item {itemCode} is not a lobby illustration");
            if (c.Qty(itemCode) <= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"item {itemCode} is not owned");
        }
        c.Doc["LOBBY_ILLUST"] = itemCode;
        c.Changed();
        c.ReplyPart("LOBBY_ILLUST");
    }
}
