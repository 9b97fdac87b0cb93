/*
 * Builds the platform command, which moves a version record between the game server and a local
 * file. pull fills the file from the server, check tests it without a server, and push sends it
 * back. Each action loads the record from the path PathOf gives, and pull and push save it again
 * even when the transfer fails. Guard turns their ToolExceptions into exit code 1.
 */
using System.CommandLine;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Cli;

public static partial class ToolCli
{
    private static Command PlatformCommand(ToolRun run)
    {
        var server = ServerOption();
        var timeout = TimeoutOption();
        var file = new Option<string?>("--file") { Description = "the record file (default: content/settings/PlatformVersionSetting.json)" };
        var platforms = new Option<string[]>("--platform") { Description = "only this platform, AOS or IOS (repeatable)" };
        var force = new Option<bool>("--force") { Description = "push although an entry's STATE is unknown or the version check fails" };

        // A relative --file is taken from the repository root when there is one, like the default
        // path.
        string PathOf(ParseResult parse) => parse.GetValue(file) is { } f ? run.Resolve(f) : run.SettingsPath(PlatformVersionSetting.kASSET_NAME);

        var pull = new Command("pull", "load the per-platform version record from the game server into the record file") { server, timeout, file };
        pull.SetAction(Guard(run, async (parse, ct) =>
        {
            var path = PathOf(parse);
            var setting = SettingsAsset.Load<PlatformVersionSetting>(path);
            var uploader = new PlatformDataUploader(run.Uploader(run.Server(parse.GetValue(server)), parse.GetValue(timeout), admin: false), run.Output);
            try
            {
                await uploader.PullAsync(setting, ct);
            }
            finally
            {
                // Saving in finally keeps whatever PullAsync had already put into the setting
                // before it threw; the success line below is then not reached.
                SettingsAsset.Save(path, setting);
            }
            run.Output.WriteLine($"record written to {path}");
        }));

        var check = new Command("check", "check the record file: every essential and review version has its entry, every state is known") { file };
        check.SetAction(Guard(run, (parse, _) =>
        {
            var setting = SettingsAsset.Load<PlatformVersionSetting>(PathOf(parse));
            var failed = false;
            foreach (var p in setting.Platforms())
            {
                // Both kinds of problem fail here, since check has no --force: one refused and two
                // forcible problems print three lines and no ok.
                var (refused, forcible) = PlatformDataUploader.Problems(setting, p);
                foreach (var line in refused.Concat(forcible)) run.Output.WriteLine($"{p}: {line}");
                if (refused.Count + forcible.Count == 0) run.Output.WriteLine($"{p}: ok ({setting.Entries(p).Count} entries)");
                // The flag only accumulates, so the remaining platforms are still reported before
                // the command fails.
                failed |= refused.Count + forcible.Count > 0;
            }
            // An empty record would otherwise pass, as the loop finds nothing to fault.
            if (!setting.Platforms().Any()) throw new ToolException("the record holds no platform: run platform pull first");
            if (failed) throw new ToolException("the record does not pass the check");
            return Task.CompletedTask;
        }));

        var push = new Command("push", "write the record file's platforms back to the game server it was pulled from")
        {
            server, timeout, file, platforms, force,
        };
        push.SetAction(Guard(run, async (parse, ct) =>
        {
            var path = PathOf(parse);
            var setting = SettingsAsset.Load<PlatformVersionSetting>(path);
            // With admin: true a missing administrator key throws; this stands before the try, so
            // the record file is not saved in that case.
            var uploader = new PlatformDataUploader(run.Uploader(run.Server(parse.GetValue(server)), parse.GetValue(timeout), admin: true), run.Output);
            try
            {
                await uploader.PushAsync(setting, parse.GetValue(platforms) ?? [], parse.GetValue(force), ct);
            }
            finally
            {
                SettingsAsset.Save(path, setting);
            }
        }));

        return new Command("platform", "the per-platform version record every client checks at start") { pull, check, push };
    }
}
