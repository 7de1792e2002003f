using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// PERF: a software rasteriser (Mesa's llvmpipe) sorts a frame's triangles into screen tiles on the drawing thread and
/// fills pixels on its own threads only once the commands are flushed, which is at the swap unless asked earlier. The
/// fill threads then sit idle while the frame is drawn, and the drawing thread waits at the swap for all of the fill.
/// Flushed when the opaque pass is done and when a view ends, the bulk of the world is filled while the blended
/// things, the quads and the UI are still being drawn. A flush changes no pixel.
/// <para>
/// Measured in the fight, switching every 20 frames inside one run: these two flushes take 6–9 % off the frame time
/// for about 4 % more CPU (the fill threads now share the cores with the drawing thread); a flush every 4 000
/// triangles as well took 15 % off for 14 % more CPU, so the frame would go faster only by burning more of the machine.
/// </para>
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    private static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)GlExport("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> glGetString = (delegate* unmanaged<uint, byte*>)GlExport("glGetString");
    private bool drawnSinceHandOff;
    private int handOffs;

    /// <summary>
    /// True when the drawing is flushed to the rasteriser at the hand-off points (the opaque pass's end, each view's
    /// end); false: only at the swap. On by default on a software rasteriser; a hardware driver queues its work anyway.
    /// </summary>
    public bool FlushesInParts { get; set; }

    /// <summary>Flushes made in the last frame (the swap's own not counted).</summary>
    public int HandOffsLastFrame { get; private set; }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)" and the like), or "" when unknown.</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>True for Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase);

    private void InitHandOff()
    {
        var name = glGetString != null ? glGetString(0x1F01 /* GL_RENDERER */) : null;
        RendererName = name != null ? Marshal.PtrToStringUTF8((nint)name) ?? "" : "";
        FlushesInParts = glFlush != null && IsSoftwareRenderer(RendererName);
        logger.LogInformation("Renderer {Renderer}; drawing flushed in parts: {FlushesInParts}", RendererName, FlushesInParts);
    }

    /// <inheritdoc />
    public void HandOff()
    {
        if (!FlushesInParts) return;
        // The quads gathered so far go out first, or they would wait for the next part.
        if (quadCount > 0) FlushQuads();
        if (!drawnSinceHandOff) return;
        drawnSinceHandOff = false;
        Rlgl.DrawRenderBatchActive();
        glFlush();
        handOffs++;
    }

    private void EndHandOffFrame()
    {
        HandOffsLastFrame = handOffs;
        handOffs = 0;
    }

    // GL 1.1 entry points are exported by the system's GL library on every desktop platform; raylib loads the rest.
    private static void* GlExport(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return (void*)fn;
        }
        return null;
    }
}
