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

    /// <summary>
    /// Set by an operation whose answer is the player's whole document: the dispatcher writes it without the
    /// server's own part (replies, reported views, pending rewards), and the returned object is not used.
    /// </summary>
    public bool AnswerDocument { get; set; }

    /// <summary>Set by the account deletion: the account goes once this call's transaction has committed.</summary>
    public bool DeleteAccountAfterCommit { get; set; }
}

/// <summary>The player's document inside the call's transaction.</summary>
public sealed class PlayerDocument
{
    private JsonObject? _document;
    private readonly string? _ledgerText;
    private JsonObject? _ledger;
    private readonly string? _clearsText;
    private readonly bool _clearsUnread;
    private JsonObject? _clears;

    internal PlayerDocument(JsonObject? document, string? ledger = null, string? clears = null, bool clearsUnread = false)
    {
        _document = document;
        _ledgerText = ledger;
        _clearsText = clears;
        _clearsUnread = clearsUnread;
    }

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

    /// <summary>
    /// What the player bought, per shop row: a count overall and a count for one day. It lives beside the
    /// document (never sent to the game), read only by the operations that use it.
    /// </summary>
    public JsonObject Ledger => _ledger ??= LoadLedger();

    /// <summary>True once an operation changed the ledger; it is written with the document.</summary>
    public bool LedgerChanged { get; private set; }

    public void MarkLedgerChanged()
    {
        MarkChanged();
        LedgerChanged = true;
    }

    /// <summary>
    /// The player's clear record of each episode, by episode index. It grows with every episode, so it lives beside
    /// the document: read and written only by the operations that use it, and put back under <c>STORY</c> in the
    /// document the game is sent. It is never part of <see cref="Document"/>.
    /// </summary>
    public JsonObject Clears => _clears ??= LoadClears();

    /// <summary>True once an operation changed the clear records; they are written with the document.</summary>
    public bool ClearsChanged { get; private set; }

    public void MarkClearsChanged()
    {
        MarkChanged();
        ClearsChanged = true;
    }

    /// <summary>
    /// The document with the clear records back under STORY, for code that edits it as one piece (set-up of tests
    /// and benchmarks); they move out of it again before it is written.
    /// </summary>
    public JsonObject WholeDocument()
    {
        var doc = Document;
        if (doc["STORY"] is JsonObject story && !story.ContainsKey("CLEAR")) story["CLEAR"] = Clears;
        return doc;
    }

    /// <summary>The clear records as stored, when no operation has read them (null once read).</summary>
    internal string? UnreadClearsText => _clears == null ? _clearsText : null;

    private JsonObject LoadClears()
    {
        if (_clearsUnread)
            throw new InvalidOperationException("this operation says it does not read the clear records, so they were not read");
        var stored = _clearsText != null ? JsonNode.Parse(_clearsText) as JsonObject : null;
        return TakeClearsFromDocument(stored) ?? stored ?? new JsonObject();
    }

    /// <summary>
    /// A new player's document and one of an earlier server version keep the clear records under STORY: they move
    /// out of it, over <paramref name="clears"/> when there are some already.
    /// </summary>
    private JsonObject? TakeClearsFromDocument(JsonObject? clears)
    {
        if (_document?["STORY"] is not JsonObject story || !story.TryGetPropertyValue("CLEAR", out var node)) return clears;
        story.Remove("CLEAR");
        ClearsChanged = true;
        if (node is not JsonObject inside) return clears;
        if (clears == null || ReferenceEquals(inside, clears)) return inside;
        foreach (var (key, value) in inside.ToList())
        {
            inside.Remove(key);
            clears[key] = value;
        }
        return clears;
    }

    /// <summary>Moves what earlier server versions kept in the document out of it, before the document is written.</summary>
    internal void MoveOutOfDocument()
    {
        if (_document?["STORY"] is JsonObject story && story.ContainsKey("CLEAR")) _clears = TakeClearsFromDocument(Clears);
        if (_document?["SERVER"] is not JsonObject server) return;
        if (server.ContainsKey("PURCHASES"))
        {
            _ = Ledger;
            LedgerChanged = true;
            server.Remove("PURCHASES");
        }
        server.Remove("REPLAY");
    }

    private JsonObject LoadLedger()
    {
        if (_ledgerText != null && JsonNode.Parse(_ledgerText) is JsonObject stored) return stored;
        // A document of an earlier server version kept every purchase time in its server part.
        var ledger = new JsonObject();
        if (_document?["SERVER"]?["PURCHASES"] is JsonObject old)
            foreach (var (key, value) in old)
                if (value is JsonArray times) ledger[key] = Rules.LedgerEntry.FromTimes(times);
        return ledger;
    }

    /// <summary>Marks the document as changed, to be written at commit.</summary>
    public void MarkChanged()
    {
        if (_document == null) throw new FunctionException(ErrorCodes.NoPlayer, "the player has no document yet");
        Changed = true;
    }
}
