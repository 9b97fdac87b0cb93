/*
 * Reads local table files, compares them with the server's copy and uploads them for one server
 * version. ReadFolder validates the files and yields LocalTable records, which CheckAsync and
 * UploadAsync take as input. The hash computed at reading ties the steps together: the check
 * compares it with the server's, and the upload demands it back for each table sent. UploadAsync
 * sends every table it is given, without asking which ones differ. Failures surface as
 * ToolException, and batches accepted before one are not rolled back here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>Checks and uploads the server's tables of one server version ("checkServerData", "uploadServerData").</summary>
public sealed class ServerTableUploader(BaseDataUploader uploader, TextWriter output)
{
    /// <summary>Uploads are split so each request stays under the server's limit for developer calls.</summary>
    public const int BatchBytes = 768 * 1024;

    /// <summary>One local table file: its name, its text as uploaded, its row count and hash.</summary>
    public sealed record LocalTable(string Name, string Text, int Rows, string Hash);

    /// <summary>
    /// CheckAsync reads the reply's "TABLE" object, which maps a table name to its "HASH" and
    /// "ROWS".
    /// </summary>
    public Task<FunctionResult> ReqCheckServerTable(int serverVersion, CancellationToken ct = default) =>
        uploader.RequestAsync("checkServerData", new JsonObject { ["SERVER_VERSION"] = serverVersion }, ct);

    public Task<FunctionResult> ReqUploadServerTable(int serverVersion, IEnumerable<KeyValuePair<string, string>> tables, CancellationToken ct = default)
    {
        var table = new JsonObject();
        // Each table travels as one JSON string, not as nested JSON, so its whitespace and key
        // order are kept and the hash of the text still applies.
        foreach (var (name, text) in tables) BaseDataUploader.AddChildNode(table, name, JsonValue.Create(text));
        return uploader.RequestAsync("uploadServerData", new JsonObject { ["SERVER_VERSION"] = serverVersion, ["TABLE"] = table }, ct);
    }

    /// <summary>Every "*.json" of the folder, each a JSON array of row objects; anything else is refused before sending.</summary>
    public static List<LocalTable> ReadFolder(string folder, IReadOnlyCollection<string>? only = null)
    {
        if (!Directory.Exists(folder)) throw new ToolException($"table folder {folder} does not exist");
        var tables = new List<LocalTable>();
        var problems = new List<string>();
        // Ordinal order keeps the output and the make-up of the batches independent of the file
        // system and the culture.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // A null or empty filter means every file.
            if (only is { Count: > 0 } && !only.Contains(name)) continue;
            var text = File.ReadAllText(file);
            try
            {
                // An empty array passes with 0 rows, while a null among the rows is refused. The
                // text is kept as read, so a change of whitespace alone gives another hash.
                if (JsonNode.Parse(text) is JsonArray rows && rows.All(r => r is JsonObject))
                    tables.Add(new LocalTable(name, text, rows.Count, Hash(text)));
                else
                    problems.Add($"{file}: not a JSON array of row objects");
            }
            catch (JsonException e)
            {
                problems.Add($"{file}: not valid JSON: {e.Message}");
            }
        }
        // A requested file that was found but refused already has its line in the problems, so
        // only names without one are reported as missing.
        foreach (var name in only ?? [])
            if (tables.All(t => t.Name != name) && problems.All(p => !p.Contains(name + ".json"))) problems.Add($"no table file {name}.json in {folder}");
        // Problems are gathered first, so one run shows them all, and a single bad file holds back
        // the whole set.
        if (problems.Count > 0) throw new ToolException("tables refused:\n  " + string.Join("\n  ", problems));
        return tables;
    }

    /// <summary>
    /// Gives 64 lowercase hex digits. Hashes are compared as plain strings, so the server's must
    /// have the same form.
    /// </summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Prints how the local tables stand against the server's; answers how many differ.</summary>
    public async Task<int> CheckAsync(int serverVersion, IReadOnlyList<LocalTable> local, CancellationToken ct)
    {
        var result = await ReqCheckServerTable(serverVersion, ct);
        if (result.IsError) throw new ToolException("checkServerData failed: " + result.Text);
        // Without a "TABLE" in the reply, each local table counts as not on the server.
        var server = result.Reply?["TABLE"] as JsonObject ?? new JsonObject();
        var differ = 0;
        foreach (var t in local)
        {
            if (server[t.Name] is not JsonObject s)
            {
                output.WriteLine($"  {t.Name}: not on the server (local {t.Rows} rows)");
                differ++;
            }
            else if (s["HASH"]?.GetValue<string>() == t.Hash)
            {
                output.WriteLine($"  {t.Name}: same ({t.Rows} rows)");
            }
            else
            {
                output.WriteLine($"  {t.Name}: differs (server {s["ROWS"]} rows, local {t.Rows} rows)");
                differ++;
            }
        }
        // These are printed for information only: they do not enter the count, and nothing here
        // removes them.
        foreach (var (name, _) in server)
            if (local.All(t => t.Name != name)) output.WriteLine($"  {name}: only on the server");
        output.WriteLine($"server version {serverVersion}: {local.Count - differ} of {local.Count} tables as on the server, {differ} to upload");
        return differ;
    }

    /// <summary>Uploads in batches under the request limit; each batch's reply must give back the hash of every table sent.</summary>
    public async Task UploadAsync(int serverVersion, IReadOnlyList<LocalTable> tables, CancellationToken ct)
    {
        foreach (var batch in Batches(tables))
        {
            var result = await ReqUploadServerTable(serverVersion, batch.Select(t => KeyValuePair.Create(t.Name, t.Text)), ct);
            if (result.IsError) throw new ToolException("uploadServerData failed: " + result.Text);
            foreach (var t in batch)
            {
                // A missing reply, table or hash yields null, which never equals the local hash,
                // so silence counts as failure too.
                if (result.Reply?["TABLE"]?[t.Name]?["HASH"]?.GetValue<string>() != t.Hash)
                    throw new ToolException($"uploadServerData did not store {t.Name} as sent: " + result.Text);
                output.WriteLine($"  {t.Name}: uploaded ({t.Rows} rows)");
            }
        }
        output.WriteLine($"server version {serverVersion}: {tables.Count} tables uploaded");
    }

    /// <summary>
    /// Fills each batch in the given order and starts a new one when the next table would not fit.
    /// An empty list yields no batch, so UploadAsync then sends nothing.
    /// </summary>
    private static IEnumerable<List<LocalTable>> Batches(IReadOnlyList<LocalTable> tables)
    {
        var batch = new List<LocalTable>();
        var size = 0;
        foreach (var t in tables)
        {
            var bytes = Encoding.UTF8.GetByteCount(JsonSerializer.Serialize(t.Text)) + t.Name.Length + 8;
            if (bytes > BatchBytes) throw new ToolException($"table {t.Name} is too large for one request ({bytes} bytes)");
            // The limit is 786432 bytes, and a sum equal to it still fits. Tables of 500000,
            // 200000 and 100000 bytes make two batches: the first two reach 700000, and the third
            // would bring 800000.
            if (batch.Count > 0 && size + bytes > BatchBytes)
            {
                yield return batch;
                batch = new List<LocalTable>();
                size = 0;
            }
            batch.Add(t);
            size += bytes;
        }
        if (batch.Count > 0) yield return batch;
    }
}
