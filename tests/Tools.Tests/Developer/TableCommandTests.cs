/*
 * Drives the tables check and upload commands with small table files written into the rig's
 * scratch folder. One test follows tables from absent, through upload and a server restart, to a
 * local edit; another checks that bad input and wrong credentials are refused; the last replaces
 * the game server with a raw socket that gives no usable reply. Commands find the server and key
 * through the rig's Env, unless an argument such as --server names another address.
 */
using System.Net;
using System.Net.Sockets;

namespace Quillmere.Tools.Tests.Developer;

public class TableCommandTests
{
    /// <summary>
    /// Writes each text to NAME.json in one shared folder and returns that folder for --dir.
    /// Calling it again with the same name overwrites the file.
    /// </summary>
    private static string Tables(OperatorRig rig, params (string Name, string Text)[] tables)
    {
        var dir = rig.Path_("tables");
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in tables) File.WriteAllText(Path.Combine(dir, name + ".json"), text);
        return dir;
    }

    /// <summary>
    /// A single row, hence the "(1 rows)" expected in the output.
    /// </summary>
    private const string Shop = """[{"INDEX":9001,"TYPE":1,"ACTIVE":true,"PAYMENT":{"ITEM_CODE":200,"QTY":7},"REWARD":[{"ITEM_CODE":201,"QTY":1}]}]""";
    private const string Value = """[{"INDEX":30030,"VALUE":25}]""";

    [SkippableTheory]
    [MemberData(nameof(OperatorRig.Databases), MemberType = typeof(OperatorRig))]
    public async Task Uploaded_tables_are_read_back_by_a_new_server(string db)
    {
        await using var rig = await OperatorRig.StartAsync(db);
        var dir = Tables(rig, ("SHOP", Shop), ("VALUE", Value));

        var before = await rig.OkAsync("tables", "check", "--server-version", "3", "--dir", dir);
        Assert.Contains("SHOP: not on the server", before.Output);
        Assert.Contains("0 of 2 tables as on the server, 2 to upload", before.Output);

        var up = await rig.OkAsync("tables", "upload", "--server-version", "3", "--dir", dir);
        Assert.Contains("SHOP: uploaded (1 rows)", up.Output);
        Assert.Contains("Result = ", up.Output);

        // The new server shares only the database with the old one, so finding the tables again
        // proves they were stored there and not just held in memory. RestartAsync also updates the
        // address in Env, so the next command reaches the new server.
        await rig.RestartAsync();
        var after = await rig.OkAsync("tables", "check", "--server-version", "3", "--dir", dir);
        Assert.Contains("SHOP: same (1 rows)", after.Output);
        Assert.Contains("2 of 2 tables as on the server", after.Output);
        // Uploads count per server version: what was sent for 3 is absent for 4.
        Assert.Contains("0 of 2", (await rig.OkAsync("tables", "check", "--server-version", "4", "--dir", dir)).Output);

        // One table edited locally: only it differs.
        File.WriteAllText(Path.Combine(dir, "VALUE.json"), """[{"INDEX":30030,"VALUE":40}]""");
        var edited = await rig.OkAsync("tables", "check", "--server-version", "3", "--dir", dir);
        Assert.Contains("VALUE: differs", edited.Output);
        Assert.Contains("SHOP: same", edited.Output);
    }

    [Fact]
    public async Task Bad_local_tables_and_missing_credentials_are_refused_before_anything_is_sent()
    {
        await using var rig = await OperatorRig.StartAsync();
        var good = Tables(rig, ("SHOP", Shop));
        var bad = rig.Path_("bad");
        Directory.CreateDirectory(bad);
        // A valid table sits beside the broken one, so an upload that sent files one by one before
        // checking them all would leave SHOP on the server.
        File.WriteAllText(Path.Combine(bad, "SHOP.json"), Shop);
        File.WriteAllText(Path.Combine(bad, "ITEM.json"), """{"ITEM_CODE":1}""");

        await rig.RefusedAsync("ITEM.json: not a JSON array of row objects", "tables", "upload", "--server-version", "1", "--dir", bad);
        await rig.RefusedAsync("no table file NOPE.json", "tables", "upload", "--server-version", "1", "--dir", good, "--table", "NOPE");
        await rig.RefusedAsync("the server version must be 1 or more", "tables", "upload", "--server-version", "0", "--dir", good);
        // Same server version as the first refused upload; SHOP being absent shows that nothing
        // from it was sent.
        Assert.Contains("SHOP: not on the server", (await rig.OkAsync("tables", "check", "--server-version", "1", "--dir", good)).Output);

        rig.Env["QUILLMERE_ADMIN_KEY"] = null;
        await rig.RefusedAsync("no administrator key", "tables", "upload", "--server-version", "1", "--dir", good);
        // The server was started with the rig's key, so this one passes the local check for a
        // missing key and is turned down by the server with 403.
        rig.Env["QUILLMERE_ADMIN_KEY"] = "someone-else-key-0123456789";
        var wrong = await rig.RefusedAsync("HTTP 403", "tables", "upload", "--server-version", "1", "--dir", good);
        Assert.Contains("administrator credential only", wrong.All);

        // Called through RunAsync because an unreadable argument exits with 2, while OkAsync and
        // RefusedAsync accept only 0 and 1.
        var usage = await rig.RunAsync("tables", "upload", "--server-version", "x");
        Assert.Equal(2, usage.Exit);
    }

    /// <summary>A server that takes the request and answers nothing, or an empty 200.</summary>
    private static async Task<(string Url, Func<Task> Stop)> BrokenServerAsync(bool emptyReply)
    {
        // Port 0 lets the system pick a free port; it can be read from LocalEndpoint only after
        // Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var cts = new CancellationTokenSource();
        // Keeps accepted connections open, so the silent variant makes the caller wait until its
        // own timeout. The accept loop and the stop function both use the list, hence the lock.
        var held = new List<TcpClient>();
        var loop = Task.Run(async () =>
        {
            while (!cts.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(cts.Token); }
                catch (OperationCanceledException) { return; }
                lock (held) held.Add(client);
                if (emptyReply)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[65536];
                    // Takes in request bytes before replying, so the empty answer follows a
                    // request and not just a connection.
                    _ = await stream.ReadAsync(buffer, cts.Token);
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), cts.Token);
                    client.Close();
                }
            }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        return (url, async () =>
        {
            // Cancelling ends the accept loop, and disposing the held clients releases the silent
            // connections. Awaiting the loop comes last, and a read or write cancelled midway
            // surfaces there as the exception that is swallowed.
            cts.Cancel();
            listener.Stop();
            lock (held) foreach (var c in held) c.Dispose();
            try { await loop; } catch (OperationCanceledException) { }
        });
    }

    [Theory]
    [InlineData(false, "no answer from uploadServerData within 1 s")]
    [InlineData(true, "empty reply")]
    public async Task A_call_without_a_usable_reply_ends_with_a_failure(bool emptyReply, string reason)
    {
        await using var rig = await OperatorRig.StartAsync();
        var dir = Tables(rig, ("SHOP", Shop));
        var (url, stop) = await BrokenServerAsync(emptyReply);
        try
        {
            // The one-second timeout is the "1 s" in the expected reason; --server sends the
            // upload to the broken listener instead of the rig's server.
            var r = await rig.RefusedAsync(reason, "tables", "upload", "--server", url, "--timeout", "1", "--server-version", "1", "--dir", dir);
            Assert.Contains("isError = True", r.Output);
        }
        finally
        {
            await stop();
        }
    }
}
