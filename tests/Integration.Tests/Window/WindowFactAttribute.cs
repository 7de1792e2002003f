using Xunit;

namespace Liyuan.Integration.Tests.Window;

/// <summary>
/// A test that needs a display: runs when DISPLAY is set or xvfb-run is installed; on CI (CI=true) it always runs, so a
/// missing xvfb-run fails there instead of passing unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.CanRun || WindowRun.OnCi) return;
        Skip = "No DISPLAY and xvfb-run is not installed (apt-get install xvfb libgl1-mesa-dri); window test skipped";
    }
}
