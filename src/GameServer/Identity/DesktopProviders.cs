using System.Security.Cryptography;
using System.Text;

namespace Quillmere.GameServer.Identity;

/// <summary>
/// Desktop stand-ins of the platform games account and the social account: the account of the person at
/// the desktop (a name the client sends) becomes a stable provider id, hashed with a secret of the server
/// so that ids cannot be guessed from names.
/// </summary>
public static class DesktopProviders
{
    public const string Games = "games.desktop";
    public const string Social = "social.desktop";

    public static bool IsKnown(string provider) => provider is Games or Social;

    internal static string Subject(byte[] secret, string provider, string account)
    {
        var mac = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(provider + "\n" + account));
        return Convert.ToHexString(mac, 0, 16).ToLowerInvariant();
    }
}
