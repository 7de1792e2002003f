/*
 * Builds a host that runs the render systems against a NullGraphics, so tests can step whole
 * frames without a window. The constructor wires systems and camera; Frame then advances the host
 * by one frame on the test clock.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;

namespace Liyuan.Engine.Tests.Support;

/// <summary>A headless host drawing the world over a null backend, with one main camera looking down at the origin.</summary>
public class RenderTestRig
{
    public RenderTestRig(NullGraphics graphics, Vector3 cameraAt, Quaternion cameraTurn, bool worldOverlay = false)
    {
        // Clock is already set here, because property initializers run before the constructor
        // body.
        Graphics = graphics;
        Host = new EngineHost(Clock);
        Host.AddSystem(EnginePhase.DrawWorld, new RenderSystem(Graphics));
        // Optional, so tests of the world pass alone see no overlay draws.
        if (worldOverlay) Host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(Graphics));
        Host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(Graphics));
        var cam = Host.Scene.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = cameraAt;
        cam.Transform.Rotation = cameraTurn;
        Camera = cam.AddComponent(new Camera());
    }

    public TestClock Clock { get; } = new();
    public EngineHost Host { get; }
    public NullGraphics Graphics { get; }
    public Camera Camera { get; }

    public void Frame() => Host.RunFrames(Clock, 1);
}
