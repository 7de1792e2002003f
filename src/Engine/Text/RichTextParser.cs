using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>
/// Reads the colour tags of label texts: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; up to &lt;/color&gt;, nested.
/// Anything else, a malformed colour or a closing tag without an opening one stays in the text as typed;
/// an unclosed tag colours the rest of the text.
/// </summary>
public static class RichTextParser
{
    private const int MaxDepth = 16;

    /// <summary>Parses <paramref name="source"/> into <paramref name="into"/> (its buffers are reused).</summary>
    public static void Parse(ReadOnlySpan<char> source, bool richText, ParsedText into)
    {
        into.Clear();
        Span<Color> stack = stackalloc Color[MaxDepth];
        var depth = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (richText && c == '<')
            {
                if (depth < MaxDepth && TryOpenTag(source, i, out var color, out var end))
                {
                    stack[depth++] = color;
                    i = end;
                    continue;
                }
                if (depth > 0 && TryCloseTag(source, i, out end))
                {
                    depth--;
                    i = end;
                    continue;
                }
            }
            into.Append(c, i, depth > 0, depth > 0 ? stack[depth - 1] : default);
            i++;
        }
    }

    /// <summary>Convenience form for tools and tests: the plain text and its runs (allocates).</summary>
    public static ParsedText Parse(string source)
    {
        var parsed = new ParsedText();
        Parse(source, true, parsed);
        return parsed;
    }

    private static bool TryOpenTag(ReadOnlySpan<char> s, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        const string head = "<color=";
        if (!StartsWithIgnoreCase(s[at..], head)) return false;
        var valueStart = at + head.Length;
        var close = s[valueStart..].IndexOf('>');
        if (close < 0) return false;
        var value = s.Slice(valueStart, close);
        if (value.Length == 0 || value[0] != '#' || !IsHexDigits(value[1..])) return false;
        if (!Color.TryParseHex(value, out color)) return false;
        end = valueStart + close + 1;
        return true;
    }

    private static bool TryCloseTag(ReadOnlySpan<char> s, int at, out int end)
    {
        const string tag = "</color>";
        end = at + tag.Length;
        return StartsWithIgnoreCase(s[at..], tag);
    }

    private static bool IsHexDigits(ReadOnlySpan<char> s)
    {
        // The number parser would also take surrounding blanks; a tag value must be bare digits.
        for (var i = 0; i < s.Length; i++)
        {
            if (!char.IsAsciiHexDigit(s[i])) return false;
        }
        return true;
    }

    private static bool StartsWithIgnoreCase(ReadOnlySpan<char> s, string prefix) =>
        s.StartsWith(prefix.AsSpan(), StringComparison.OrdinalIgnoreCase);
}
