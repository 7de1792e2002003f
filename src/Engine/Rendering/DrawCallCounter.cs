namespace Liyuan.Engine.Rendering;

/// <summary>
/// Counts draw calls the way raylib's immediate batch produces them: consecutive quads that share a texture and a
/// blend mode go out as one call; a mesh draw, a scissor change or a view change ends the run. Both backends use this
/// so the headless count equals the windowed one.
/// </summary>
internal sealed class DrawCallCounter
{
    // Quads raylib's default batch holds before it must flush on its own.
    internal const int BatchQuadCapacity = 8192;

    private int runTexture = -1;
    private BlendMode runBlend;
    private int runQuads;

    public int DrawCalls;
    public int MeshDraws;
    public int Triangles;
    public int ImmediateQuads;
    public int Cameras;

    /// <summary>True while a run of immediate quads is open (the backend has unflushed batch content).</summary>
    public bool RunOpen => runTexture >= 0;

    public void Reset()
    {
        DrawCalls = MeshDraws = Triangles = ImmediateQuads = Cameras = 0;
        EndRun();
    }

    /// <summary>Registers <paramref name="quads"/> immediate quads; returns true when they start a new call.</summary>
    public bool Quads(int textureId, BlendMode blend, int quads)
    {
        ImmediateQuads += quads;
        Triangles += quads * 2;
        var started = false;
        if (runTexture != textureId || runBlend != blend || runQuads + quads > BatchQuadCapacity)
        {
            DrawCalls++;
            runTexture = textureId;
            runBlend = blend;
            runQuads = 0;
            started = true;
        }
        runQuads += quads;
        return started;
    }

    /// <summary>Registers one mesh draw; ends any open run.</summary>
    public void Mesh(int triangles)
    {
        EndRun();
        DrawCalls++;
        MeshDraws++;
        Triangles += triangles;
    }

    /// <summary>Ends the current run (flush).</summary>
    public void EndRun()
    {
        runTexture = -1;
        runQuads = 0;
    }

    public FrameStats Snapshot() => new(DrawCalls, MeshDraws, Triangles, ImmediateQuads, Cameras);
}
