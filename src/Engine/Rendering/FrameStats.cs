namespace Liyuan.Engine.Rendering;

/// <summary>What the renderer issued in one frame.</summary>
public readonly record struct FrameStats(int DrawCalls, int MeshDraws, int Triangles, int ImmediateQuads, int Cameras);
