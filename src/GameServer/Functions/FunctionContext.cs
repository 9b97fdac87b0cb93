using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions;

/// <summary>Everything one run of an operation sees.</summary>
public sealed class FunctionContext
{
    internal FunctionContext(string name, int? apiType, string? uid, JsonObject? argument, long now,
        PlayerDocument player, ServerDataSource serverData, string contentBaseUrl, CancellationToken aborted,
        Rules.RuleTables? tables = null)
    {
        Tables = tables ?? Rules.RuleTables.Empty;
        Name = name;
        ApiType = apiType;
        Uid = uid;
        Argument = argument;
        Now = now;
        Player = player;
        ServerData = serverData;
        ContentBaseUrl = contentBaseUrl;
        Aborted = aborted;
    }

    public string Name { get; }
    public int? ApiType { get; }
    /// <summary>The signed-in user; null for functions that need no sign-in.</summary>
    public string? Uid { get; }
    /// <summary>The parsed argument (request envelope or key-value map); null for an empty argument.</summary>
    public JsonObject? Argument { get; }
    /// <summary>Server time of this call, epoch milliseconds.</summary>
    public long Now { get; }
    public PlayerDocument Player { get; }
    public ServerDataSource ServerData { get; }
    /// <summary>Address of the content folder as this server serves it.</summary>
    public string ContentBaseUrl { get; }
    public CancellationToken Aborted { get; }
    /// <summary>The static tables the game rules read.</summary>
    public Rules.RuleTables Tables { get; }

    /// <summary>Set by the account deletion: the account goes once this call's transaction has committed.</summary>
    public bool DeleteAccountAfterCommit { get; set; }
}

/// <summary>The player's document inside the call's transaction.</summary>
public sealed class PlayerDocument
{
    private JsonObject? _document;

    internal PlayerDocument(JsonObject? document) => _document = document;

    public bool Exists => _document != null;

    /// <summary>The document; throws when the player has none yet.</summary>
    public JsonObject Document => _document ?? throw new FunctionException(ErrorCodes.NoPlayer, "the player has no document yet");

    /// <summary>True once the operation created or changed the document; only then is it written back.</summary>
    public bool Changed { get; private set; }

    public void Create(JsonObject document)
    {
        _document = document;
        Changed = true;
    }

    /// <summary>Marks the document as changed, to be written at commit.</summary>
    public void MarkChanged()
    {
        if (_document == null) throw new FunctionException(ErrorCodes.NoPlayer, "the player has no document yet");
        Changed = true;
    }
}
