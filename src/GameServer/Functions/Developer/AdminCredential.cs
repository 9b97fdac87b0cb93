using System.Security.Cryptography;
using System.Text;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>The administrator credential of the developer functions: a server setting, compared in constant time.
/// Without one the developer functions are off.</summary>
internal sealed class AdminCredential
{
    public const int MinimumLength = 16;

    private readonly byte[]? _hash;

    public AdminCredential(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (key.Length < MinimumLength)
            throw new InvalidOperationException($"the administrator key must have at least {MinimumLength} characters");
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    public bool Enabled => _hash != null;

    /// <summary>True only for the administrator key itself; a player's session token is never it.</summary>
    public bool Accepts(string? bearer)
    {
        if (_hash == null || string.IsNullOrEmpty(bearer)) return false;
        return CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(bearer)));
    }
}
