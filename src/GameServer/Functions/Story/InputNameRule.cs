/*
 * Validates a requested player name, then stores it in the player document and keeps the one it
 * replaces. Checks run from the general name check to emptiness to allowed characters, and the
 * document is touched only after they pass.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 6: the player's name (trimmed; letters and digits only, as the name screen allows; refused when too long).</summary>
public sealed class InputNameRule : Rule
{
    public override string Name => "story";
    public override int Type => 6;

    protected override void Apply(RuleCall c)
    {
        var name = Data.NewPlayer.CheckName(c.Text("NAME"), out var refusal) ?? throw RuleCall.Fail(RuleErrors.BadKeys, refusal!);
        if (name.Length == 0) throw RuleCall.Fail(RuleErrors.BadKeys, "NAME is empty");
        if (!Data.NewPlayer.IsNameCharacters(name)) throw RuleCall.Fail(RuleErrors.BadKeys, "NAME holds a character that is not a letter or a digit");
        var old = c.Doc["NAME"] is JsonValue v && v.TryGetValue<string>(out var o) ? o : "";
        // Resending the current name must stop here, or PREV_NAME would be overwritten with the
        // same name.
        if (old == name) return;
        if (old.Length > 0) c.Doc["PREV_NAME"] = old;
        c.Doc["NAME"] = name;
        c.Changed();
        c.ReplyPart("NAME");
        c.ReplyPart("PREV_NAME");
    }
}
