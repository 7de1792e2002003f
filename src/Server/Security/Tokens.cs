using System.Security.Cryptography;
using System.Text;

namespace Liyuan.Server.Security;

/// <summary>Random secrets and their stored form. Only hashes reach the database, so a copy of it opens no session.</summary>
internal static class Tokens
{
    /// <summary>A fresh 256-bit token as URL-safe Base64 without padding.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A fresh 128-bit identifier in lowercase hex.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// SHA-256 of the token text in lowercase hex. The tokens are full-entropy random values, so a plain hash is
    /// enough: there is nothing to guess that a slow hash would protect.
    /// </summary>
    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
