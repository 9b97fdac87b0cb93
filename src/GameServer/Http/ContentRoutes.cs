using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.StaticFiles;

namespace Quillmere.GameServer.Http;

/// <summary>GET "/content/{path}": the files of the content folder. No listing, nothing outside the folder.</summary>
internal static class ContentRoutes
{
    private static readonly FileExtensionContentTypeProvider Types = CreateTypes();

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapMethods("/content/{**path}", new[] { "GET", "HEAD" }, (HttpContext http, string? path) =>
        {
            var file = Resolve(s.ContentRoot, path);
            if (file == null) return Results.NotFound();
            if (!Types.TryGetContentType(file, out var type)) type = "application/octet-stream";
            // Results.File sets Content-Length (the client shows download progress from it) and answers ranges.
            return Results.File(file, type, enableRangeProcessing: true);
        });
    }

    /// <summary>The real path of a file inside <paramref name="root"/>, or null when the request names anything
    /// else. Links are followed in every part of the path, so a linked directory cannot lead out of the root.</summary>
    internal static string? Resolve(string? root, string? path)
    {
        if (root == null || string.IsNullOrEmpty(path)) return null;
        var segments = path.Split('/');
        foreach (var seg in segments)
        {
            if (seg.Length == 0 || seg == "." || seg == ".." || seg.IndexOfAny(['\\', '\0', ':', '%']) >= 0)
                return null;
        }
        var rootReal = RealPath(root);
        var real = rootReal == null ? null : RealPath(Path.Combine(rootReal, Path.Combine(segments)));
        if (rootReal == null || real == null) return null;
        if (!rootReal.EndsWith(Path.DirectorySeparatorChar)) rootReal += Path.DirectorySeparatorChar;
        if (!real.StartsWith(rootReal, StringComparison.Ordinal)) return null;
        return File.Exists(real) ? real : null; // directories are never listed
    }

    /// <summary>The path with every link in it replaced by what it points to (as realpath does); null when a
    /// part is missing or the links loop.</summary>
    internal static string? RealPath(string path)
    {
        var hops = 0;
        return Real(Path.GetFullPath(path), ref hops);
    }

    private const int MaxLinkHops = 40;

    private static string? Real(string full, ref int hops)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists) return null;
            if (info.LinkTarget is { } target)
            {
                if (++hops > MaxLinkHops) return null;
                var resolved = Real(Path.GetFullPath(target, current), ref hops);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    private static FileExtensionContentTypeProvider CreateTypes()
    {
        var p = new FileExtensionContentTypeProvider();
        p.Mappings[".json"] = "application/json";
        p.Mappings[".bundle"] = "application/octet-stream";
        p.Mappings[".ogg"] = "audio/ogg";
        p.Mappings[".wav"] = "audio/wav";
        p.Mappings[".mp4"] = "video/mp4";
        return p;
    }
}
