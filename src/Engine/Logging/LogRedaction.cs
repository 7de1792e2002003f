using System.Text;
using System.Text.RegularExpressions;

namespace Liyuan.Engine.Logging;

/// <summary>
/// Masks secrets before text reaches a log: values of token-like fields (token, password, secret, sign...), query
/// parameters with such names, and long opaque runs that look like keys or tokens.
/// </summary>
public static partial class LogRedaction
{
    /// <summary>What a masked value is replaced with (after its short prefix, if any).</summary>
    public const string Mark = "***";

    private const int PrefixMinLength = 16;
    private const int PrefixLength = 4;

    private static readonly string[] SensitiveParts =
    [
        "token", "password", "passwd", "pwd", "secret", "sign", "auth", "session", "cookie", "credential",
        "apikey", "api_key", "appkey", "app_key", "accesskey", "access_key", "privatekey", "private_key",
    ];

    /// <summary>True when a field, header or parameter of this name carries a secret.</summary>
    public static bool IsSensitiveName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var part in SensitiveParts)
        {
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A masked form of a secret: empty stays empty; a long value keeps its first four characters so that log lines
    /// can still be matched up (a 128-bit token keeps 112 hidden bits); anything shorter becomes <see cref="Mark"/>.
    /// </summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value ?? string.Empty;
        }

        return value.Length >= PrefixMinLength ? string.Concat(value.AsSpan(0, PrefixLength), Mark) : Mark;
    }

    /// <summary>Form fields as <c>name=value&amp;...</c> with secret values masked.</summary>
    public static string Fields(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var text = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (text.Length > 0)
            {
                text.Append('&');
            }

            text.Append(name).Append('=').Append(IsSensitiveName(name) ? Mask(value) : value);
        }

        return text.ToString();
    }

    /// <summary>An address with the values of its secret query parameters masked.</summary>
    public static string Url(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var query = url.IndexOf('?');
        if (query < 0)
        {
            return url;
        }

        var fragment = url.IndexOf('#', query);
        var end = fragment < 0 ? url.Length : fragment;
        var text = new StringBuilder(url.Length);
        text.Append(url, 0, query + 1);
        var parameters = url[(query + 1)..end].Split('&');
        for (var i = 0; i < parameters.Length; i++)
        {
            if (i > 0)
            {
                text.Append('&');
            }

            var parameter = parameters[i];
            var equals = parameter.IndexOf('=');
            if (equals > 0 && IsSensitiveName(Uri.UnescapeDataString(parameter[..equals])))
            {
                text.Append(parameter, 0, equals + 1).Append(Mask(parameter[(equals + 1)..]));
            }
            else
            {
                text.Append(parameter);
            }
        }

        text.Append(url, end, url.Length - end);
        return text.ToString();
    }

    /// <summary>
    /// Free text (a reply body, an error message) with secrets masked: JSON string members and <c>name=value</c> or
    /// <c>name: value</c> pairs whose names are secret, <c>Bearer</c> credentials, and opaque runs of 32 or more
    /// letters, digits and token punctuation.
    /// </summary>
    public static string Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var masked = JsonMember().Replace(text, m =>
            IsSensitiveName(m.Groups["name"].Value) ? m.Groups["head"].Value + Mask(m.Groups["value"].Value) + "\"" : m.Value);
        masked = Pair().Replace(masked, m =>
            IsSensitiveName(m.Groups["name"].Value) ? m.Groups["head"].Value + Mask(m.Groups["value"].Value) : m.Value);
        masked = Bearer().Replace(masked, m => m.Groups["head"].Value + Mask(m.Groups["value"].Value));
        return OpaqueRun().Replace(masked, m => Mask(m.Value));
    }

    [GeneratedRegex("(?<head>\"(?<name>[A-Za-z0-9_\\-]+)\"\\s*:\\s*\")(?<value>(?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex JsonMember();

    [GeneratedRegex("(?<head>\\b(?<name>[A-Za-z][A-Za-z0-9_\\-]*)\\s*[=:]\\s*(?:(?i:bearer|basic)\\s+)?)(?<value>[^\\s&,;\"']+)")]
    private static partial Regex Pair();

    [GeneratedRegex("(?<head>\\bBearer\\s+)(?<value>[^\\s,;\"']+)", RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();

    [GeneratedRegex("(?<![A-Za-z0-9+/=_\\-])[A-Za-z0-9+/=_\\-]{32,}(?![A-Za-z0-9+/=_\\-])")]
    private static partial Regex OpaqueRun();
}
