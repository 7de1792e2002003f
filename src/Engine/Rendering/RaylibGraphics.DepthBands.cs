using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// PERF: clearing the window's depth buffer is a full screen of memory writes on a software rasteriser, and with the
/// stencil bits left alone (raylib clears depth only) Mesa's llvmpipe does it as a read, mask and write of every pixel:
/// in the fight that clear was the single hottest loop of the fill threads. Instead each screen view that would clear
/// depth draws in its own band of the depth range, every band wholly nearer than the one before it, so whatever the
/// earlier bands left in the buffer lies behind everything the new view draws and passes the depth test as a cleared
/// buffer would. After the last band (and whenever the window's size changes) the depth buffer is cleared for real,
/// with the stencil so the clear takes the fast path.
/// <para>
/// Each band keeps an eighth of the 24-bit range (21 bits), far finer than the world's nearest surfaces need at the
/// camera's distances. Only the window is banded: render targets keep their own clears. Measured in the fight,
/// switching every 20 frames inside one run: about 2 ms of CPU a frame less (6 %), the frame 3 % shorter uncapped.
/// Hardware drivers clear depth for nearly nothing (and may drop its contents at the swap), so it is on only for a
/// software rasteriser.
/// </para>
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    /// <summary>Bands the depth range is cut into between two real clears of the window's depth.</summary>
    public const int DepthBandCount = 8;

    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    private static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)GlExport("glClear");
    private static readonly delegate* unmanaged<float, float, float, float, void> glClearColor =
        (delegate* unmanaged<float, float, float, float, void>)GlExport("glClearColor");
    private static readonly delegate* unmanaged<double, double, void> glDepthRange = (delegate* unmanaged<double, double, void>)GlExport("glDepthRange");

    // The band the window's last view drew in; NoBand until the window's depth has been cleared by a banded view
    // (its contents are then unknown, or were written over the whole range).
    private const int NoBand = -1;
    private int depthBand = NoBand;
    private int bandedWidth, bandedHeight;
    private bool viewBanded;
    private int depthClears;
    private bool depthBands;

    /// <summary>
    /// True when screen views draw in bands of the depth range instead of clearing the window's depth each time (see
    /// the type's remarks). On by default on a software rasteriser; switching it either way takes effect at the next
    /// view, which clears depth for real.
    /// </summary>
    public bool DepthBands
    {
        get => depthBands;
        set
        {
            depthBands = value && glClear != null && glClearColor != null && glDepthRange != null;
            depthBand = NoBand;
        }
    }

    /// <summary>Real clears of the window's depth buffer made in the last frame.</summary>
    public int DepthClearsLastFrame { get; private set; }

    private void InitDepthBands()
    {
        DepthBands = IsSoftwareRenderer(RendererName);
        logger.LogInformation("Window depth drawn in bands: {DepthBands}", DepthBands);
    }

    // Clears what a screen view asks for; with bands, only the colour (and the depth when the bands are used up) and
    // picks the view's band. Render targets and an unbanded window clear as raylib does.
    private void ClearView(in CameraView view, RenderTarget? target)
    {
        if (target != null || !depthBands)
        {
            if (view.Clear == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(view.ClearColor));
            else if (view.Clear == CameraClearFlags.DepthOnly)
            {
                // A clear with colour writes masked off touches only the depth buffer.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            if (target == null && view.Clear != CameraClearFlags.Nothing) depthClears++;
            return;
        }
        if (view.Clear == CameraClearFlags.Nothing)
        {
            // Draws over what is there, in the band of the view before it.
            if (depthBand != NoBand) UseBand(depthBand);
            return;
        }
        uint bits = 0;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (depthBand == NoBand || depthBand == DepthBandCount - 1 || width != bandedWidth || height != bandedHeight)
        {
            bits = DepthBufferBit | StencilBufferBit;
            depthBand = 0;
            bandedWidth = width;
            bandedHeight = height;
            depthClears++;
        }
        else depthBand++;
        if (view.Clear == CameraClearFlags.SolidColor)
        {
            var c = view.ClearColor;
            glClearColor(c.R, c.G, c.B, c.A);
            bits |= ColorBufferBit;
        }
        if (bits != 0) glClear(bits);
        UseBand(depthBand);
    }

    // Band 0 is the farthest slice of the range; each later band lies wholly in front of the ones before it.
    private void UseBand(int band)
    {
        glDepthRange(1.0 - (band + 1) / (double)DepthBandCount, 1.0 - band / (double)DepthBandCount);
        viewBanded = true;
    }

    private void EndBandedView()
    {
        if (!viewBanded) return;
        glDepthRange(0.0, 1.0);
        viewBanded = false;
    }

    private void EndDepthFrame()
    {
        DepthClearsLastFrame = depthClears;
        depthClears = 0;
    }
}
