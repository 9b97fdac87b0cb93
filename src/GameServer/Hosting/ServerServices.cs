/*
 * Holds the services and state that the route classes read through one shared instance, so an
 * endpoint takes this object instead of a parameter for each service. The init members are fixed
 * once it is built.
 */
using Microsoft.Extensions.Logging;
using Quillmere.GameServer.Data;
using Quillmere.GameServer.Functions;
using Quillmere.GameServer.Identity;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer;

/// <summary>What the routes of one server instance share.</summary>
internal sealed class ServerServices
{
    public required GameServerOptions Options { get; init; }
    public required IGameStore Store { get; init; }
    public required TokenService Tokens { get; init; }
    public required byte[] IdentitySecret { get; init; }
    public required ServerDataSource ServerData { get; init; }
    public required FunctionRegistry Functions { get; init; }
    public required FunctionDispatcher Dispatcher { get; init; }
    public required ILogger Log { get; init; }
    public required Functions.Developer.DeveloperFunctions Developer { get; init; }
    public required Functions.Developer.DeveloperData DeveloperData { get; init; }
    public Rules.RuleTables Tables { get; init; } = Rules.RuleTables.Empty;
    public string? ContentRoot { get; init; }
    /// <summary>
    /// Can still be set after construction. ContentBaseUrl appends "content/" without adding a
    /// separator, so a non-empty value must end in a slash.
    /// </summary>
    public string BaseUrl { get; set; } = "";
    public string ContentBaseUrl => BaseUrl + "content/";
    /// <summary>
    /// Unix milliseconds from the configured clock, so moving that clock moves this value too.
    /// </summary>
    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
