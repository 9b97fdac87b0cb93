using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quillmere.Engine.Assets;

namespace Quillmere.Bench;

/// <summary>
/// Download plus load of bundles from a loopback HTTP server (fetch, hash check, atomic store in the version
/// cache, open; two transfers under way, as the game's queue runs them) against one `curl` process fetching the
/// same files to disk from the same server, the runtime's own HTTP client copying them to files, and a plain
/// file copy of the same bytes.
/// Args: [content folder with AOS/N/] (else 13 generated 4 MB bundles).
/// </summary>
public sealed class ContentThroughput : IBenchmark
{
    public string Name => "content-throughput";

    public void Run(string[] args)
    {
        var work = Directory.CreateTempSubdirectory("quillmere-bench-").FullName;
        try { RunIn(work, args); }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    static void RunIn(string work, string[] args)
    {
        var bundles = LoadOrMake(args);
        var src = Path.Combine(work, "src");
        Directory.CreateDirectory(src);
        foreach (var (n, b) in bundles) File.WriteAllBytes(Path.Combine(src, n), b);
        var total = bundles.Sum(b => (long)b.Bytes.Length);
        Console.WriteLine($"bundles: {bundles.Count}, {total / 1048576.0:0.0} MB");

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var map = bundles.ToDictionary(b => b.Name, b => b.Bytes);
        app.MapGet("/AOS/1/{name}", async (string name, HttpContext ctx) =>
        {
            if (!map.TryGetValue(name, out var bytes)) { ctx.Response.StatusCode = 404; return; }
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var url = app.Urls.First().TrimEnd('/') + "/AOS/1/";

        using var http = new HttpDownloader();
        // The manifest gives the game every hash before it downloads; they are not part of the road timed.
        var hashes = bundles.ToDictionary(b => b.Name, b => ContentHash.Compute(b.Bytes));
        double best = 0, bestCopy = 0, bestCurl = 0;
        var ratios = new List<double>();
        for (var round = 0; round < 7; round++)
        {
            Sync();
            var cache = new BundleCache(Path.Combine(work, "data" + round));
            var sw = Stopwatch.StartNew();
            // As the game's download queue runs them: one at a time in order, the next one's transfer started
            // when the one before it starts.
            BundleRequest? next = null;
            for (var i = 0; i < bundles.Count; i++)
            {
                var n = bundles[i].Name;
                var r = next ?? BundleRequest.Get(http, cache, url + n, n, hashes[n]);
                next = i + 1 < bundles.Count ? BundleRequest.Get(http, cache, url + bundles[i + 1].Name, bundles[i + 1].Name, hashes[bundles[i + 1].Name]) : null;
                r.Completion.GetAwaiter().GetResult();
                if (r.Error.Length > 0) throw new InvalidOperationException(r.Error);
                r.Bundle!.Unload(true);
            }
            var dl = total / 1048576.0 / sw.Elapsed.TotalSeconds;
            Sync();
            {
                // The runtime's own HTTP client copying each body straight to a file, for what the socket road can give.
                using var raw = new HttpClient();
                var rd = Path.Combine(work, "raw" + round); Directory.CreateDirectory(rd);
                var sw2 = Stopwatch.StartNew();
                foreach (var (n, b) in bundles)
                {
                    using var resp = raw.GetAsync(url + n, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
                    using var body = resp.Content.ReadAsStream();
                    using var f = new FileStream(Path.Combine(rd, n), FileMode.Create, FileAccess.Write, FileShare.None, 1);
                    body.CopyTo(f, 256 * 1024);
                }
                Console.WriteLine($"  raw HttpClient copy {total / 1048576.0 / sw2.Elapsed.TotalSeconds:0} MB/s");
                Sync();
            }

            var curl = CurlAll(url, bundles.Select(b => b.Name), Path.Combine(work, "curl" + round));
            var cu = curl > 0 ? total / 1048576.0 / curl : 0;
            Sync();

            var dst = Path.Combine(work, "copy" + round);
            Directory.CreateDirectory(dst);
            sw.Restart();
            foreach (var (n, _) in bundles) File.Copy(Path.Combine(src, n), Path.Combine(dst, n));
            var cp = total / 1048576.0 / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"  round {round}: download+load {dl:0} MB/s, curl -o {cu:0} MB/s, copy {cp:0} MB/s");
            if (round > 0)
            {
                best = Math.Max(best, dl); bestCopy = Math.Max(bestCopy, cp); bestCurl = Math.Max(bestCurl, cu);
                if (cu > 0) ratios.Add(dl / cu);
            }
        }
        app.StopAsync().GetAwaiter().GetResult();
        Console.WriteLine($"download+load: {best:0} MB/s (best of 6)");
        Console.WriteLine($"file copy:     {bestCopy:0} MB/s (best of 6)");
        Console.WriteLine($"curl -o FILE:  {bestCurl:0} MB/s (best of 6)");
        Console.WriteLine($"ratio to copy: {best / bestCopy:0.00}");
        if (ratios.Count > 0)
        {
            ratios.Sort();
            Console.WriteLine($"ratio to curl: median {ratios[ratios.Count / 2]:0.00} of round pairs (min {ratios[0]:0.00}, max {ratios[^1]:0.00}; goal >= 1.10)");
        }
    }

    /// <summary>Seconds for one curl process to fetch every file to disk over one connection; 0 without curl.</summary>
    static double CurlAll(string baseUrl, IEnumerable<string> names, string dir)
    {
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("curl") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add("--fail");
        foreach (var n in names)
        {
            psi.ArgumentList.Add("-o");
            psi.ArgumentList.Add(Path.Combine(dir, n));
            psi.ArgumentList.Add(baseUrl + n);
        }
        try
        {
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0 ? sw.Elapsed.TotalSeconds : 0;
        }
        catch (System.ComponentModel.Win32Exception) { return 0; }
    }

    // Both sides start with no dirty pages, so one does not pay for the other's writeback.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sync")]
    static extern void SyncNative();

    static void Sync()
    {
        try { SyncNative(); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
    }

    static List<(string Name, byte[] Bytes)> LoadOrMake(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Environment.GetEnvironmentVariable("QUILLMERE_TEST_CONTENT");
        if (!string.IsNullOrEmpty(dir) && Directory.Exists(Path.Combine(dir, "AOS")))
        {
            var folder = Directory.GetDirectories(Path.Combine(dir, "AOS")).OrderBy(d => d, StringComparer.Ordinal).Last();
            return Directory.GetFiles(folder).Where(f => !f.EndsWith(".json", StringComparison.Ordinal))
                .Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        }
        var rng = new Random(5);
        return Enumerable.Range(0, 13).Select(i =>
        {
            var payload = new byte[4 << 20];
            rng.NextBytes(payload);
            return ($"bundle{i}", AssetBundleWriter.Write($"bundle{i}", [new("Textures/x.png", payload)]));
        }).ToList();
    }
}
