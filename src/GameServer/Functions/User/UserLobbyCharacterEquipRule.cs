using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" 6: the lead shown in the lobby. Only characters with favour (a <c>CHARACTER</c> row with
/// <c>MAX_FAVOR</c>) stand in the lobby.</summary>
public sealed class UserLobbyCharacterEquipRule : Rule
{
    public override string Name => "user";
    public override int Type => 6;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var row = c.Tables.Row("CHARACTER", "INDEX", index);
        if (row == null || RuleTables.Int(row, "MAX_FAVOR") <= 0)
            throw RuleCall.Fail(RuleErrors.NoSuchRow, $"character {index} does not stand in the lobby");
        c.Doc["LOBBY_CHARACTER_INDEX"] = index;
        c.Changed();
        c.ReplyPart("LOBBY_CHARACTER_INDEX");
    }
}
