/*
 * Checks that a null, empty or blank display name makes ProbeX11 return a reason instead of trying
 * to connect.
 */
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public sealed class WindowSupportTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void NoDisplayVariableMeansNoWindow(string? display)
    {
        Assert.Equal("no display: DISPLAY is not set", WindowSupport.ProbeX11(display));
    }
}
