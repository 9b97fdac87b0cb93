/*
 * Builds the tables command, whose check and upload compare or send local table files for one
 * server version. Both start with Prepare, which settles the version, folder, tables and server
 * connection, then call the ServerTableUploader it returns. ServerOption and TimeoutOption also
 * serve the bundles and platform commands.
 */
using System.CommandLine;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Cli;

public static partial class ToolCli
{
    /// <summary>
    /// Makes a new option per call, so each command group holds its own and reads its value through
    /// that instance.
    /// </summary>
    private static Option<string?> ServerOption() => new("--server") { Description = "the game server's address (default: QUILLMERE_SERVER_URL)" };

    private static Option<int> TimeoutOption() => new("--timeout") { Description = "seconds to wait for each reply", DefaultValueFactory = _ => 30 };

    private static Command TablesCommand(ToolRun run)
    {
        var server = ServerOption();
        var timeout = TimeoutOption();
        var version = new Option<int?>("--server-version") { Description = "the server version (default: m_ServerVersion of content/settings/ServerTableAsset.json)" };
        var dir = new Option<string?>("--dir") { Description = "the folder of the table files (default: m_Directory of the asset)" };
        // Each name needs its own flag: --table A --table B, not --table A B.
        var only = new Option<string[]>("--table") { Description = "only this table (repeatable)", AllowMultipleArgumentsPerToken = false };

        (ServerTableUploader Uploader, int Version, List<ServerTableUploader.LocalTable> Tables) Prepare(ParseResult parse)
        {
            var asset = SettingsAsset.Load<ServerTableAsset>(run.SettingsPath(ServerTableAsset.kASSET_NAME));
            var v = parse.GetValue(version) ?? asset.m_ServerVersion;
            // Tests the chosen value, so a bad number in the asset is refused just like one from
            // the option.
            if (v < 1) throw new ToolException("the server version must be 1 or more");
            var folder = run.Resolve(parse.GetValue(dir) ?? asset.m_Directory);
            var tables = ServerTableUploader.ReadFolder(folder, parse.GetValue(only));
            // With admin: true the administrator key is compulsory for check as well. The local
            // files are read first, so their errors come before those about the address or the
            // key.
            var uploader = run.Uploader(run.Server(parse.GetValue(server)), parse.GetValue(timeout), admin: true);
            run.Output.WriteLine($"{tables.Count} tables in {folder}, server version {v}, server {uploader.Server}");
            return (new ServerTableUploader(uploader, run.Output), v, tables);
        }

        var check = new Command("check", "compare the local tables with those the server keeps for the server version")
        {
            server, timeout, version, dir, only,
        };
        check.SetAction(Guard(run, async (parse, ct) =>
        {
            var (uploader, v, tables) = Prepare(parse);
            await uploader.CheckAsync(v, tables, ct);
        }));

        var upload = new Command("upload", "upload the local tables for the server version (all or none of each request)")
        {
            server, timeout, version, dir, only,
        };
        upload.SetAction(Guard(run, async (parse, ct) =>
        {
            var (uploader, v, tables) = Prepare(parse);
            // Only upload refuses an empty set here; check passes it on to the uploader.
            if (tables.Count == 0) throw new ToolException("no table files to upload");
            await uploader.UploadAsync(v, tables, ct);
        }));

        return new Command("tables", "the server's tables, kept per server version") { check, upload };
    }
}
