/*
 * Checks how colour tags in a string become plain text plus a list of runs, and how characters of
 * the plain text map back to the source. Parsing goes either through the one-argument call, which
 * returns a result, or through the call that fills a caller's `ParsedText`, which can be used
 * again. `Describe` flattens the runs into a short string so that a whole parse compares in one
 * assertion.
 */
using System.Text;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.Tests.Text;

public class RichTextParserTests
{
    // Runs written as start+length:colour, colour "-" for the label's own colour, RRGGBBAA otherwise.
    [Theory]
    [InlineData("plain", "plain", "0+5:-")]
    [InlineData("a<color=#FF0000>b</color>c", "abc", "0+1:-|1+1:FF0000FF|2+1:-")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "abcd", "0+1:FF0000FF|1+1:00FF00FF|2+1:FF0000FF|3+1:-")]
    [InlineData("x<color=#0000FF>yz", "xyz", "0+1:-|1+2:0000FFFF")]
    [InlineData("<color=#FF000080>half</color>", "half", "0+4:FF000080")]
    [InlineData("<COLOR=#ffffff>w</Color>", "w", "0+1:FFFFFFFF")]
    [InlineData("100<color=#0DE70D>+5</color>", "100+5", "0+3:-|3+2:0DE70DFF")]
    [InlineData("<color=#FF0000>a</color><color=#FF0000>b</color>", "ab", "0+2:FF0000FF")]
    [InlineData("<color=#GG0000>a</color>", "<color=#GG0000>a</color>", "0+24:-")]
    [InlineData("<color=#12345>a", "<color=#12345>a", "0+15:-")]
    [InlineData("<color=FF0000>a", "<color=FF0000>a", "0+15:-")]
    [InlineData("<color=#FF 000>a", "<color=#FF 000>a", "0+16:-")]
    [InlineData("<color=#FF0000", "<color=#FF0000", "0+14:-")]
    [InlineData("1 < 2 <b>x</b>", "1 < 2 <b>x</b>", "0+14:-")]
    [InlineData("a</color>b", "a</color>b", "0+10:-")]
    [InlineData("<color=#FF0000>a</color></color>", "a</color>", "0+1:FF0000FF|1+8:-")]
    [InlineData("", "", "")]
    public void TagsBecomeColourRuns(string source, string plain, string runs)
    {
        var parsed = RichTextParser.Parse(source);
        Assert.Equal(plain, parsed.ToString());
        // A refused opening tag leaves its closing tag as text too: with `#GG0000` the run covers
        // 15 + 1 + 8 = 24 characters. Neighbouring runs of the same colour are expected as one,
        // hence `0+2` for two separate red tags.
        Assert.Equal(runs, Describe(parsed));
    }

    [Fact]
    public void WithRichTextOffTagsStayText()
    {
        var parsed = new ParsedText();
        RichTextParser.Parse("<color=#FF0000>a</color>", false, parsed);
        Assert.Equal("<color=#FF0000>a</color>", parsed.ToString());
        Assert.False(parsed.Runs[0].HasColor);
    }

    [Fact]
    public void PlainCharactersMapBackToTheSource()
    {
        var parsed = RichTextParser.Parse("a<color=#FF0000>bc</color>d");
        // The opening tag fills source positions 1 to 15 and the closing tag 18 to 25, so b, c and
        // d come from 16, 17 and 26.
        Assert.Equal(new[] { 0, 16, 17, 26 }, Enumerable.Range(0, parsed.Length).Select(parsed.SourceIndex).ToArray());
    }

    [Fact]
    public void ReparsingReusesTheBuffers()
    {
        var parsed = new ParsedText();
        RichTextParser.Parse("<color=#FF0000>long enough text to grow the buffers</color>", true, parsed);
        RichTextParser.Parse("short", true, parsed);
        // The two parses above have already grown the buffers past what this shorter text needs,
        // so a repeat must allocate nothing.
        Assert.Equal(0, AllocationProbe.Least(() => RichTextParser.Parse("<color=#00FF00>short</color>", true, parsed)));
        Assert.Equal("short", parsed.ToString());
    }

    private static string Describe(ParsedText parsed)
    {
        var sb = new StringBuilder();
        foreach (var r in parsed.Runs)
        {
            // The separator goes before every run but the first, so text without runs gives an
            // empty string.
            if (sb.Length > 0) sb.Append('|');
            sb.Append(r.Start).Append('+').Append(r.Length).Append(':');
            sb.Append(r.HasColor ? r.Color.ToHexRgb() + Liyuan.Engine.Core.Color.ToByte(r.Color.A).ToString("X2") : "-");
        }
        return sb.ToString();
    }
}
