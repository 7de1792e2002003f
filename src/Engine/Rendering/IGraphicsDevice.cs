namespace Liyuan.Engine.Rendering;

/// <summary>A whole graphics backend: 2D for the UI, 3D for the world, frame bookkeeping and capture.</summary>
public interface IGraphicsDevice : IGraphics2D, IGraphics3D
{
    /// <summary>True for the backend that draws nothing (tests, headless runs, the frame probe).</summary>
    bool IsHeadless { get; }

    /// <summary>Starts a frame: resets the counters and clears the screen (null: leave it, a camera clears it anyway).</summary>
    void BeginFrame(Core.Color? clearColor);

    /// <summary>Ends the frame's drawing (flushes pending batches) and keeps its figures in <see cref="LastFrame"/>.</summary>
    void EndFrame();

    /// <summary>
    /// Draws a render target's image stretched over <paramref name="dest"/> (bilinear) with blending off: the image's
    /// alpha is what blended world drawing left there, not coverage, so it replaces what is under it.
    /// </summary>
    void DrawRenderTargetOpaque(RenderTarget target, Core.Rect dest);

    /// <summary>Figures of the frame in progress.</summary>
    FrameStats Current { get; }

    /// <summary>Figures of the last completed frame.</summary>
    FrameStats LastFrame { get; }

    /// <summary>
    /// Writes what has been drawn this frame to a PNG file; call after drawing and before the frame is presented.
    /// Returns false when the backend cannot capture (headless) or writing failed.
    /// </summary>
    bool CaptureScreenshot(string path);
}
