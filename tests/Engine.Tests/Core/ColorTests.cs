/*
 * Checks that Color.TryParseHex accepts six or eight hex digits with an optional leading #, fills
 * alpha with 255 when only six are given, and returns false for the other texts.
 */
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", true, 255, 128, 0, 255)]
    [InlineData("ff800080", true, 255, 128, 0, 128)]
    [InlineData("#FF800", false, 0, 0, 0, 0)]
    [InlineData("# FF800", false, 0, 0, 0, 0)]
    [InlineData("FF800 ", false, 0, 0, 0, 0)]
    [InlineData("GG8000", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void HexParsingAcceptsOnlySixOrEightHexDigits(string text, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        // Rejected rows stop here, so their zero channels are not compared.
        if (!ok) return;
        Assert.Equal((byte)r, Color.ToByte(c.R));
        Assert.Equal((byte)g, Color.ToByte(c.G));
        Assert.Equal((byte)b, Color.ToByte(c.B));
        Assert.Equal((byte)a, Color.ToByte(c.A));
    }
}
