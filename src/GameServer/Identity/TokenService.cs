/*
 * Issues and checks the server's signed tokens, which carry their own claims, so checking one
 * needs the key and the clock but no storage. Sign serves both issuing methods, and TryVerify
 * serves both reading methods, checking the signature before it parses the payload. The readers
 * then check the type and the required fields. Whether a session is still the user's current one
 * cannot be seen here; callers compare the session number with the account.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.GameServer.Identity;

/// <summary>A signed-in session: the user and which of the user's sessions it is.</summary>
public readonly record struct SessionClaims(string Uid, long Session, long Expires);

/// <summary>A desktop provider's proof of an account.</summary>
public readonly record struct IdentityClaims(string Provider, string Subject, long Expires);

/// <summary>Tokens are "v1.{payload}.{signature}": base64url JSON and its HMAC-SHA256 under the server's key.</summary>
internal sealed class TokenService(byte[] key, TimeProvider clock, TimeSpan sessionLifetime)
{
    /// <summary>
    /// Short, because the proof is only meant to be traded for a sign-in or link.
    /// </summary>
    private static readonly TimeSpan IdentityLifetime = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The JSON names are part of the token format. Renaming "uid", for example, would make tokens
    /// already issued read back with a null Uid and be refused.
    /// </summary>
    private sealed record Payload(
        [property: JsonPropertyName("typ")] string Type,
        [property: JsonPropertyName("uid")] string? Uid,
        [property: JsonPropertyName("sid")] long Session,
        [property: JsonPropertyName("prv")] string? Provider,
        [property: JsonPropertyName("sub")] string? Subject,
        [property: JsonPropertyName("exp")] long Expires);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public string IssueSession(string uid, long session) =>
        Sign(new Payload("s", uid, session, null, null, Now + (long)sessionLifetime.TotalMilliseconds));

    public string IssueIdentity(string provider, string subject) =>
        Sign(new Payload("id", null, 0, provider, subject, Now + (long)IdentityLifetime.TotalMilliseconds));

    /// <summary>Reads a session token signed by this server; an expired one only when <paramref name="allowExpired"/>
    /// (the reload, which renews a session that is still the user's current one).</summary>
    public bool TryReadSession(string? token, out SessionClaims claims, bool allowExpired = false)
    {
        claims = default;
        // Both kinds are signed with the same key, so the type check is what stops an identity
        // token from passing as a session.
        if (!TryVerify(token, out var p, allowExpired) || p.Type != "s" || string.IsNullOrEmpty(p.Uid)) return false;
        claims = new SessionClaims(p.Uid, p.Session, p.Expires);
        return true;
    }

    public bool TryReadIdentity(string? token, out IdentityClaims claims)
    {
        claims = default;
        if (!TryVerify(token, out var p, false) || p.Type != "id" || string.IsNullOrEmpty(p.Provider) || string.IsNullOrEmpty(p.Subject)) return false;
        claims = new IdentityClaims(p.Provider, p.Subject, p.Expires);
        return true;
    }

    private string Sign(Payload payload)
    {
        var body = "v1." + B64(JsonSerializer.SerializeToUtf8Bytes(payload));
        // The signature covers the "v1." prefix as well as the payload.
        return body + "." + B64(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    private bool TryVerify(string? token, out Payload payload, bool allowExpired)
    {
        payload = null!;
        // The length cap bounds the decoding and hashing spent on unverified input.
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return false;
        // Base64url contains no dot, so the last one separates the signature from the signed part.
        var last = token.LastIndexOf('.');
        if (last <= 0 || !token.StartsWith("v1.", StringComparison.Ordinal)) return false;
        var body = token[..last];
        byte[] given;
        try { given = FromB64(token[(last + 1)..]); }
        catch (FormatException) { return false; }
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
        // The comparison takes the same time wherever the bytes differ, and returns false for
        // unequal lengths.
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return false;
        try
        {
            payload = JsonSerializer.Deserialize<Payload>(FromB64(body[3..]))!;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
        // A token expires at the very millisecond in Expires, not after it.
        return payload != null && (allowExpired || payload.Expires > Now);
    }

    private static string B64(byte[] data) =>
        Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromB64(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding that B64 trimmed: a 32-byte signature has 43 characters and gets (4
        // - 3) % 4 = 1 sign. The outer remainder keeps a length already divisible by 4 from
        // gaining four.
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Convert.FromBase64String(s);
    }
}
