using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// PERF: the ground is the largest fill of the frame, and on a software rasteriser a good part of every ground pixel
/// is its depth test and write. Drawn first in its view as a backdrop, the ground is painted with no depth test at
/// all, and everything drawn after it in the view is cut off under the ground's plane (clip distance 0 of the world
/// programs), which hides what the ground's depth would have hidden: the parts of props, the pool's rim and the sparks
/// that reach under the ground. The ground's own layers (a plaza on a field) lie on it in the order of its triangles.
/// <para>
/// Measured in the fight, switching every 20 frames inside one run: about 1.4 ms of CPU a frame less capped (4 %) and
/// 1.8 ms uncapped (6 %), although the ground then goes first also where it used to go last and the pixels under
/// things are filled twice. A hardware driver tests depth for nearly nothing and rejects hidden pixels early, so the
/// ground stays an ordinary mesh there, drawn last.
/// </para>
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    private const uint ClipDistance0 = 0x3000;
    private const float NoClip = -1e9f;
    private static readonly delegate* unmanaged<uint, void> glEnable = (delegate* unmanaged<uint, void>)GlExport("glEnable");
    private static readonly delegate* unmanaged<uint, void> glDisable = (delegate* unmanaged<uint, void>)GlExport("glDisable");
    private bool backdrops;
    private bool clipping;
    private float clipHeight = float.NaN;

    /// <summary>
    /// True when <see cref="DrawBackdrop"/> draws a ground without depth and clips the rest of the view under it. On by
    /// default on a software rasteriser; never without the world programs, which do the clipping.
    /// </summary>
    public bool DrawsBackdrops
    {
        get => backdrops && shaderOk;
        set => backdrops = value && glEnable != null && glDisable != null;
    }

    /// <summary>Grounds drawn as backdrops since the backend was made.</summary>
    public long BackdropDraws { get; private set; }

    private void InitBackdrops()
    {
        SetClipHeight(NoClip);
        DrawsBackdrops = IsSoftwareRenderer(RendererName);
        logger.LogInformation("Ground drawn as a backdrop: {Backdrops}", DrawsBackdrops);
    }

    /// <inheritdoc />
    public void DrawBackdrop(Liyuan.Engine.Rendering.Mesh mesh, in System.Numerics.Matrix4x4 world, Material material, float height)
    {
        if (!DrawsBackdrops)
        {
            DrawMesh(mesh, world, material);
            return;
        }
        if (!inView) throw new InvalidOperationException("DrawBackdrop outside BeginView/EndView");
        // GL state applies to what is drawn next: what is gathered goes out first, under the state it was drawn in.
        FlushQuads();
        Rlgl.DrawRenderBatchActive();
        // The ground lies in the plane the clip cuts at: it is drawn unclipped.
        if (clipping)
        {
            glDisable(ClipDistance0);
            SetClipHeight(NoClip);
        }
        Rlgl.DisableDepthTest();
        DrawMesh(mesh, world, material);
        Rlgl.EnableDepthTest();
        BackdropDraws++;
        SetClipHeight(height);
        glEnable(ClipDistance0);
        clipping = true;
    }

    private void EndBackdropClip()
    {
        if (!clipping) return;
        glDisable(ClipDistance0);
        SetClipHeight(NoClip);
        clipping = false;
    }

    // Off, the cut lies far below anything: llvmpipe clips at the distances a program writes even with the clip
    // disabled, so the height itself must leave everything in.
    private void SetClipHeight(float height)
    {
        if (height == clipHeight) return;
        clipHeight = height;
        foreach (var p in programs) SetFloat(p, p.ClipHeight, height);
    }
}
