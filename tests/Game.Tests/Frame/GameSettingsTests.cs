/*
 * Checks what ContentBaseUrl reads back as for pairs of server and content address.
 */
namespace Quillmere.Game.Tests.Frame;

public class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the static settings are captured before it and
    /// Dispose restores them.
    /// </summary>
    private readonly (string Server, string Content) _saved = (GameSettings.ServerUrl, GameSettings.ContentBaseUrl);

    public void Dispose() => (GameSettings.ServerUrl, GameSettings.ContentBaseUrl) = _saved;

    [Theory]
    [InlineData("http://game.example:5180", "", "http://game.example:5180/content/")]
    [InlineData("http://game.example:5180/", "", "http://game.example:5180/content/")]
    [InlineData("http://game.example:5180/", "https://cdn.example/quillmere/", "https://cdn.example/quillmere/")]
    [InlineData("", "", "")]
    public void Only_a_server_address_takes_the_content_from_that_servers_content_route(string server, string content, string expected)
    {
        // An explicit content address wins; a trailing slash on the server address must not be
        // doubled.
        GameSettings.ServerUrl = server;
        GameSettings.ContentBaseUrl = content;
        Assert.Equal(expected, GameSettings.ContentBaseUrl);
    }
}
