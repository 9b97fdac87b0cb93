using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" API type 1, the sign-in load: makes the player on the first call and answers the whole document.
/// A <c>NAME</c> typed in the prologue becomes the player's name (the old one moves to <c>PREV_NAME</c>).</summary>
public sealed class UserGetAllFunction : IGameFunction
{
    public const int Type = 1;

    public string Name => "user";
    public int? ApiType => Type;
    public PlayerAccess Access => PlayerAccess.CreateIfMissing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var name = "";
        if (context.Argument?["NAME"] is JsonValue v && v.TryGetValue(out string? s))
            name = NewPlayer.CheckName(s, out var refusal) ?? throw new FunctionException(ErrorCodes.BadRequest, refusal!);
        if (!context.Player.Exists)
        {
            context.Player.Create(NewPlayer.Create(context.Now, name));
        }
        else
        {
            var doc = context.Player.Document;
            if (name.Length > 0)
            {
                var old = doc["NAME"] is JsonValue ov && ov.TryGetValue(out string? o) ? o ?? "" : "";
                if (old != name)
                {
                    if (old.Length > 0) doc["PREV_NAME"] = old;
                    doc["NAME"] = name;
                }
            }
            doc["DT"] = context.Now;
            context.Player.MarkChanged();
        }
        // The map spots of where the player stands are open from the first load on.
        if (context.Player.Document["STORY"] is JsonObject story
            && Story.MapUnlocks.OpenReached(story, context.Tables, context.Now).Count > 0)
            context.Player.MarkChanged();
        // The whole document is the answer, written straight from it without its server part.
        context.AnswerDocument = true;
        return ValueTask.FromResult(new JsonObject());
    }
}
