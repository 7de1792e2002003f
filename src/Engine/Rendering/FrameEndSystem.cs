using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Closes the frame's drawing (register at <see cref="EnginePhase.EndFrame"/>): flushes the device, keeps its figures
/// and writes a requested screenshot of the finished frame.
/// </summary>
public sealed class FrameEndSystem : IEngineSystem
{
    private readonly IGraphicsDevice device;
    private string? screenshotPath;

    /// <summary>Creates the system.</summary>
    public FrameEndSystem(IGraphicsDevice device) => this.device = device;

    /// <summary>Raised after a screenshot attempt with the path and whether it was written.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>Asks for a PNG of the next finished frame.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <inheritdoc />
    public void Run(EngineHost host)
    {
        var path = screenshotPath;
        if (path != null)
        {
            screenshotPath = null;
            var ok = device.CaptureScreenshot(path);
            if (!ok && device.IsHeadless) host.LoggerFactory.CreateLogger("Graphics").LogWarning("Screenshots need a window; none written to {Path}", path);
            ScreenshotTaken?.Invoke(path, ok);
        }
        device.EndFrame();
    }
}
