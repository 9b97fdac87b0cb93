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

    /// <summary>The full path of a file inside <paramref name="root"/>, or null when the request names anything else.</summary>
    internal static string? Resolve(string? root, string? path)
    {
        if (root == null || string.IsNullOrEmpty(path)) return null;
        var segments = path.Split('/');
        foreach (var seg in segments)
        {
            if (seg.Length == 0 || seg == "." || seg == ".." || seg.IndexOfAny(['\\', '\0', ':', '%']) >= 0)
                return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        var rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) return null;
        if (!File.Exists(full)) return null; // directories are never listed
        // A link inside the folder must not lead out of it.
        var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
        if (target != null && !Path.GetFullPath(target.FullName).StartsWith(rootFull, StringComparison.Ordinal)) return null;
        return full;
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
