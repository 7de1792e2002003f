/*
 * Builds one UI scene in Setup and then times whole engine frames over it. Each benchmark makes
 * its change, if any, and calls Frame, which moves the pointer, advances a test clock and runs the
 * host. FrameEdge systems open and close the graphics frame inside that run. The cases share the
 * scene and the frame counter, so each starts from the state the previous call left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.Time;
using Liyuan.Engine.UI;

namespace Liyuan.Bench.UI;

/// <summary>
/// Layout, input routing and drawing of about 300 widgets (ten panels with headers, buttons, labels and bars, plus a
/// recycling list) on the headless backend, inside an otherwise empty engine frame: one UI frame as the game runs it.
/// Steady frames should allocate nothing; the second case changes one label's text every frame (strings made up front),
/// the third scrolls the list so cells are recycled and refilled.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    /// <summary>
    /// The length must stay 16: FrameWithOneTextChange picks an entry with frame &amp; 15.
    /// </summary>
    private readonly string[] texts = new string[16];
    private NullGraphics graphics = null!;
    private TestClock clock = null!;
    private EngineHost host = null!;
    private UISystem ui = null!;
    private UIInputState input = null!;
    private UILabel changing = null!;
    private UIRecycleList list = null!;
    /// <summary>
    /// Counts setup frames too; it drives the pointer position and the changing texts.
    /// </summary>
    private int frame;

    /// <summary>Graphics drawn per frame (images and labels).</summary>
    public int GraphicCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        graphics = new NullGraphics();
        var font = DynamicFont.FromFile(FindFont());
        input = new UIInputState();
        ui = new UISystem(graphics, font, input);
        clock = new TestClock();
        host = new EngineHost(clock);
        ui.Install(host);
        // BeginFrame and EndFrame are hooked to separate phases, so drawing done between those
        // phases falls inside one graphics frame.
        host.AddSystem(EnginePhase.DrawWorld, new FrameEdge(graphics, true));
        host.AddSystem(EnginePhase.EndFrame, new FrameEdge(graphics, false));
        var scene = host.Scene;
        var canvas = ui.CreateCanvas(scene);
        var factory = new UIFactory();
        for (var p = 0; p < 10; p++)
        {
            var panel = factory.CreatePanel(canvas.Rect, "Panel" + p, new Vector2(240, 330));
            // Five panels per row: p = 7 is column 2, row 1, so x = 510 and y = -355.
            panel.UIRect.Place(UIAnchor.TopLeft, new Vector2(10 + p % 5 * 250, -10 - p / 5 * 345), new Vector2(240, 330));
            factory.CreateHeader(panel.UIRect, "面板 " + p, 48);
            for (var b = 0; b < 8; b++)
            {
                var button = factory.CreateButton(panel.UIRect, "B" + b, "按钮" + b, new Vector2(105, 40), (UIButtonKind)(b % 5));
                // Two buttons per row: b = 5 is column 1, row 2, so x = 125 and y = -150.
                button.UIRect.Place(UIAnchor.TopLeft, new Vector2(10 + b % 2 * 115, -58 - b / 2 * 46), new Vector2(105, 40));
            }
            for (var l = 0; l < 4; l++)
            {
                var label = factory.CreateLabel(panel.UIRect, "L" + l, "金币 <color=#FFB22C>" + (l * 1234) + "</color> 经验", 20,
                    null, HorizontalAlignment.Left, new Vector2(220, 24));
                label.UIRect.Place(UIAnchor.TopLeft, new Vector2(10, -246 - l * 14), new Vector2(220, 24));
                if (p == 0 && l == 0) changing = label;
            }
            for (var s = 0; s < 2; s++)
            {
                var bar = factory.CreateProgressBar(panel.UIRect, "Bar" + s, new Vector2(220, 12));
                bar.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 8 + s * 16), new Vector2(220, 12));
                bar.Value = 0.3f + s * 0.4f;
            }
        }
        list = factory.CreateRecycleList(canvas.Rect, "List", new Vector2(300, 500), 50,
            content =>
            {
                var cell = factory.CreateImage(content, "Cell", new Vector2(300, 50), new Color(1, 1, 1, 0.2f));
                factory.CreateLabel(cell.UIRect, "Text", "", 20);
                return cell.UIRect;
            },
            (cell, index) => cell.GameObject.Transform.GetChild(0).GameObject.GetComponent<UILabel>()!.Text = texts[index % texts.Length]);
        list.UIRect.Place(UIAnchor.TopRight, new Vector2(-10, -10), new Vector2(300, 500));
        // Filled before the item count is set, because the list's fill callback reads these
        // strings for its cells.
        for (var i = 0; i < texts.Length; i++) texts[i] = "第" + i + "项 item " + i * 17;
        list.SetItemCount(200);
        input.Move(new Vector2(100, 100));
        // Runs first-time work such as layout and glyph loading outside the measurement, and gives
        // LastFrame real numbers for the line printed below.
        for (var i = 0; i < 5; i++) Frame();
        var all = new List<UIGraphic>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(all);
        GraphicCount = all.Count;
        Console.WriteLine($"// graphics: {GraphicCount}, quads: {graphics.LastFrame}, draw calls: {graphics.LastFrame.DrawCalls}");
    }

    /// <summary>
    /// The baseline for the other cases' ratios. Returning the draw calls keeps the result in use,
    /// as BenchmarkDotNet expects.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        Frame();
        return graphics.LastFrame.DrawCalls;
    }

    [Benchmark]
    public int FrameWithOneTextChange()
    {
        // Neighbouring entries differ, so each call really changes the label.
        changing.Text = texts[frame & 15];
        Frame();
        return graphics.LastFrame.DrawCalls;
    }

    /// <summary>A counter label given a new number every frame as a freshly made string (the old way of the HUD).</summary>
    [Benchmark]
    public int FrameWithCounterAsString()
    {
        changing.Text = "金币 " + (10000 + frame).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Frame();
        return graphics.LastFrame.DrawCalls;
    }

    /// <summary>The same counter written into a reused buffer and handed over as a span: no string per change.</summary>
    [Benchmark]
    public int FrameWithCounterAsSpan()
    {
        // The prefix is 3 characters, so digits start at index 3: frame 25 writes "10025", n is 5
        // and the label gets 8 characters.
        var chars = counterChars.AsSpan();
        "金币 ".AsSpan().CopyTo(chars);
        (10000 + frame).TryFormat(chars[3..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        changing.SetText(chars[..(3 + n)]);
        Frame();
        return graphics.LastFrame.DrawCalls;
    }

    /// <summary>
    /// 32 characters hold the prefix and any int (at most 11 with its sign), so TryFormat has room.
    /// </summary>
    private readonly char[] counterChars = new char[32];

    [Benchmark]
    public int FrameWhileScrolling()
    {
        // Keeps moving the list so cells are recycled and refilled.
        var sv = list.ScrollView;
        // Moves 7 units a frame against 50-unit cells, so a new row comes up about every seventh
        // frame; at the end it jumps back to 0.
        var y = sv.ScrollOffset.Y + 7f;
        sv.ScrollOffset = new Vector2(0, y >= sv.MaxScrollOffset.Y ? 0 : y);
        Frame();
        return graphics.LastFrame.DrawCalls;
    }

    /// <summary>
    /// The pointer steps through x = 100 to 107, so input routing sees movement each frame. The
    /// fixed 1/60 s step keeps UI time independent of how fast the benchmark runs.
    /// </summary>
    private void Frame()
    {
        frame++;
        input.Move(new Vector2(100 + (frame & 7), 100));
        clock.Advance(1.0 / 60.0);
        host.Frame();
    }

    /// <summary>
    /// One class serves both ends of the graphics frame; the flag chooses which call an instance
    /// makes.
    /// </summary>
    private sealed class FrameEdge : IEngineSystem
    {
        private readonly NullGraphics graphics;
        private readonly bool begin;

        public FrameEdge(NullGraphics graphics, bool begin)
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

    /// <summary>
    /// Walks up from the output folder to the first parent holding the font, so the depth of the
    /// build folder does not matter. Throws if no parent has it.
    /// </summary>
    private static string FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "fonts", "wqy-microhei.ttf");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("assets/fonts/wqy-microhei.ttf not found above " + AppContext.BaseDirectory);
    }
}
