using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.Time;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.Support;

/// <summary>A headless host with the UI installed over a recording null backend, scripted input and one canvas.</summary>
public sealed class UITestRig
{
    public UITestRig(int width = 1280, int height = 720)
    {
        Clock = new TestClock();
        Host = new EngineHost(Clock);
        Graphics = new NullGraphics(width, height) { Recording = true };
        Font = TestFont.Create();
        Input = new UIInputState();
        UI = new UISystem(Graphics, Font, Input);
        UI.Install(Host);
        Canvas = UI.CreateCanvas(Host.Scene, "Canvas");
        Factory = new UIFactory();
        // Frames begin and end on the null device so draw records hold one frame each.
        Host.AddSystem(EnginePhase.DrawWorld, new FrameStep(Graphics, begin: true));
        Host.AddSystem(EnginePhase.EndFrame, new FrameStep(Graphics, begin: false));
    }

    public TestClock Clock { get; }
    public EngineHost Host { get; }
    public NullGraphics Graphics { get; }
    public DynamicFont Font { get; }
    public UIInputState Input { get; }
    public UISystem UI { get; }
    public Canvas Canvas { get; }
    public UIFactory Factory { get; }
    public UIRect Root => Canvas.Rect;

    public void Frame(int frames = 1) => Host.RunFrames(Clock, frames);

    /// <summary>Pointer down in one frame, up in the next, at the same point.</summary>
    public void Click(Vector2 at, int id = 0)
    {
        Input.Down(at, id);
        Frame();
        Input.Up(at, id);
        Frame();
    }

    /// <summary>Down at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, up there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0)
    {
        Input.Down(from, id);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(Vector2.Lerp(from, to, i / (float)steps), id);
            Frame();
        }
        Input.Up(to, id);
        Frame();
    }

    /// <summary>A solid image placed with an anchor preset.</summary>
    public UIImage Box(UIRect parent, string name, UIAnchor anchor, Vector2 position, Vector2 size)
    {
        var image = Factory.CreateImage(parent, name, size, Color.White);
        image.UIRect.Place(anchor, position, size);
        return image;
    }

    private sealed class FrameStep : IEngineSystem
    {
        private readonly NullGraphics graphics;
        private readonly bool begin;

        public FrameStep(NullGraphics graphics, bool begin)
        {
            this.graphics = graphics;
            this.begin = begin;
        }

        public void Run(EngineHost host)
        {
            if (begin) graphics.BeginFrame(Color.Black);
            else graphics.EndFrame();
        }
    }
}
