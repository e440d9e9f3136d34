using System.Security.Cryptography;

namespace Synapse.Server.Players;

/// <summary>
/// A player's id and secret. The id is public (32 lower-case hex digits); the secret is 32 random
/// bytes the client keeps, sent as "Authorization: Bearer ID.SECRET". The server keeps only the
/// secret's SHA-256: the secret is random, so no slow hash is needed to protect it.
/// </summary>
public static class PlayerKeys
{
    public const int IdLength = 32;
    public const int SecretLength = 43;

    public static (string Id, string Secret) New() =>
        (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Base64Url(RandomNumberGenerator.GetBytes(32)));

    public static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(secret)));

    /// <summary>Whether <paramref name="secret"/> hashes to <paramref name="storedHash"/> (its 32 bytes), in time that does not depend on where they differ.</summary>
    public static bool Matches(string secret, ReadOnlySpan<byte> storedHash)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(secret), hash);
        return CryptographicOperations.FixedTimeEquals(hash, storedHash);
    }

    /// <summary>The 32 bytes of a stored hash; a text that is not one gives bytes that no secret hashes to.</summary>
    public static byte[] HashBytes(string storedHash)
    {
        var bytes = new byte[SHA256.HashSizeInBytes];
        if (storedHash.Length != 2 * bytes.Length || Convert.FromHexString(storedHash, bytes, out _, out _) != System.Buffers.OperationStatus.Done)
            RandomNumberGenerator.Fill(bytes);
        return bytes;
    }

    public static bool IsId(ReadOnlySpan<char> id)
    {
        if (id.Length != IdLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>The id and secret of an "Authorization: Bearer ID.SECRET" header; false for anything else.</summary>
    public static bool TryParse(string? header, out string id, out string secret)
    {
        id = secret = "";
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        var value = header.AsSpan(scheme.Length);
        var dot = value.IndexOf('.');
        if (dot < 0 || !IsId(value[..dot])) return false;
        var s = value[(dot + 1)..];
        if (s.Length != SecretLength) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return false;
        id = value[..dot].ToString();
        secret = s.ToString();
        return true;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
