using System.Security.Cryptography;
using System.Text;

namespace Liyuan.Server.Security;

/// <summary>
/// The request form's sign1 to sign3 are derived from public values only (uid, appid and a tick text), so they
/// prove nothing about the sender. They are checked for consistency to catch a broken client; identity comes
/// from the tokens.
/// </summary>
internal static class SignCheck
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The clients' signed form is MD5 by protocol; it names the request, it guards no secret.")]
    public static bool IsConsistent(string? uid, string? appid, string? sign1, string? sign2, string? sign3)
    {
        if (uid is null || appid is null || string.IsNullOrEmpty(sign1) || string.IsNullOrEmpty(sign2) || string.IsNullOrEmpty(sign3))
        {
            return false;
        }

        if (sign2.Length > 20 || !IsDigits(sign2))
        {
            return false;
        }

        var expected1 = Convert.ToBase64String(Encoding.UTF8.GetBytes(uid + appid + sign2));
        var expected3 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sign2 + uid + appid)));
        return string.Equals(sign1, expected1, StringComparison.Ordinal) && string.Equals(sign3, expected3, StringComparison.Ordinal);
    }

    private static bool IsDigits(string text)
    {
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
