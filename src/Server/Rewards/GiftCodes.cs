using System.Security.Cryptography;

namespace Liyuan.Server.Rewards;

/// <summary>
/// Gift codes: 13 symbols of Crockford's base-32 alphabet (65 random bits), which leaves out I, L, O and U so a
/// code read aloud or typed from a picture is not mistaken.
/// </summary>
internal static class GiftCodes
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int Length = 13;

    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>
    /// The code as stored: upper case, without spaces or dashes. Null when the text cannot be any code, so it
    /// need not reach the database.
    /// </summary>
    public static string? Normalize(string text)
    {
        if (text.Length > 64)
        {
            return null;
        }

        Span<char> buffer = stackalloc char[64];
        var n = 0;
        foreach (var raw in text)
        {
            if (raw is ' ' or '-' or '\t')
            {
                continue;
            }

            var ch = char.ToUpperInvariant(raw);
            if (Alphabet.IndexOf(ch) < 0)
            {
                return null;
            }

            buffer[n++] = ch;
        }

        return n == Length ? new string(buffer[..n]) : null;
    }
}
