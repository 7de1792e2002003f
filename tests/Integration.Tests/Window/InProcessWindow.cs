using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Logging;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Liyuan.Integration.Tests.Window;

/// <summary>
/// The game's real window and renderer inside the test process (on a private Xvfb when there is no display), for a
/// play-through that keeps its scripted input but is drawn as a player sees it. One per process at a time, used on
/// the thread that opened it (the GL context is bound there).
/// <para>
/// Not every simulated frame is drawn: software GL takes several milliseconds a frame and a long play-through runs
/// tens of thousands. <see cref="DrawEvery"/> sets the steady share; every frame with pointer activity (the mouse
/// moving, a press, a release) is drawn, and so are the frames a caller asks for with <see cref="KeepDrawing"/>.
/// </para>
/// <para>
/// Each press on a control is checked in the pixels: the frame where the mouse came onto the control shows its
/// hover tint, the next one, with the button down, its pressed tint, so the control's own pixels darken by the ratio
/// of the two tints exactly inside the rectangle the UI laid it out in, and not around it. A control drawn elsewhere
/// than the input hits it, hidden under another panel or not drawn at all fails the check.
/// </para>
/// </summary>
internal sealed class InProcessWindow : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly RaylibTraceLog trace;
    private readonly GameWindow window;
    private readonly string shotDirectory;
    private byte[]? hoverShot;
    private long hoverFrame = -1;
    private Vector2 hoverAt;
    private Vector2 lastMouse;
    private bool lastDown;
    private int keep;
    private string? pendingShot;

    private InProcessWindow(XvfbDisplay display, RaylibTraceLog trace, GameWindow window, RaylibGraphics graphics, string shotDirectory)
    {
        this.display = display;
        this.trace = trace;
        this.window = window;
        this.shotDirectory = shotDirectory;
        Graphics = new GatedGraphics(graphics);
    }

    /// <summary>The device the game draws with.</summary>
    public GatedGraphics Graphics { get; }

    public Vector2 Size => window.Size;

    /// <summary>Draw one simulated frame in this many (the frames with pointer activity always).</summary>
    public int DrawEvery { get; set; } = 1;

    /// <summary>The UI whose controls presses are checked against (null: presses are not checked).</summary>
    public Func<UISystem?>? UI { get; set; }

    /// <summary>Called after each frame with whether it was drawn (before it is shown).</summary>
    public Action<bool>? AfterFrame { get; set; }

    public long Frames { get; private set; }
    public long DrawnFrames { get; private set; }

    /// <summary>Presses whose control was checked in the pixels, by the control's name.</summary>
    public readonly List<string> CheckedPresses = [];

    /// <summary>Presses not checked, with the reason (no tinted control under the pointer, …).</summary>
    public readonly List<string> UncheckedPresses = [];

    /// <summary>Screenshots written, in order.</summary>
    public readonly List<string> Shots = [];

    /// <summary>Opens the window of the given size; throws with the reason when this machine cannot.</summary>
    public static InProcessWindow Open(int width, int height, ILoggerFactory logs, string shotDirectory)
    {
        var display = XvfbDisplay.Open(width, height);
        try
        {
            if (WindowSupport.ProbeX11(display.Name) is { } reason) throw new InvalidOperationException($"no window on {display.Name}: {reason}");
            var trace = new RaylibTraceLog(logs.CreateLogger("raylib"));
            trace.Install();
            // Uncapped: no vsync and no wait for the frame rate; the play-through's clock is its own.
            var window = new GameWindow(width, height, "砾原守望", msaa: false, loggerFactory: logs, uncapped: true);
            var graphics = new RaylibGraphics(logs);
            Directory.CreateDirectory(shotDirectory);
            return new InProcessWindow(display, trace, window, graphics, shotDirectory);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Draws the next <paramref name="frames"/> frames whatever the steady share.</summary>
    public void KeepDrawing(int frames) => keep = Math.Max(keep, frames);

    /// <summary>Writes a PNG of the next frame (drawn for it) to the shot folder under <paramref name="name"/>.</summary>
    public void Shoot(string name)
    {
        pendingShot = Path.Combine(shotDirectory, name + ".png");
        KeepDrawing(1);
    }

    /// <summary>Runs one frame of <paramref name="host"/> through <paramref name="frame"/>, drawn in the window or not.</summary>
    public void Frame(ScriptedInputBackend input, Action frame)
    {
        var mouse = input.MousePosition;
        var down = input.IsButtonDown(Liyuan.Engine.Input.MouseButton.Left);
        var moved = mouse != lastMouse;
        var pressed = down && !lastDown;
        var pointer = moved || down != lastDown || down;
        (lastMouse, lastDown) = (mouse, down);
        var draw = pointer || keep > 0 || Frames % DrawEvery == 0;
        if (keep > 0) keep--;
        Graphics.Drawing = draw;
        if (draw) window.BeginFrame();
        try
        {
            frame();
            if (draw)
            {
                if (pressed) CheckPress(mouse);
                if (moved && !down)
                {
                    hoverShot = ReadScreen(hoverShot);
                    (hoverFrame, hoverAt) = (Frames, mouse);
                }
                if (pendingShot != null)
                {
                    var path = pendingShot;
                    pendingShot = null;
                    if (Graphics.Inner.CaptureScreenshot(path)) Shots.Add(path);
                }
            }
            AfterFrame?.Invoke(draw);
        }
        finally
        {
            if (draw)
            {
                window.EndFrame();
                DrawnFrames++;
            }
            Graphics.Drawing = true;
            Frames++;
        }
    }

    private void CheckPress(Vector2 at)
    {
        if (UI?.Invoke() is not { } ui) return;
        if (hoverShot == null || hoverFrame != Frames - 1 || hoverAt != at)
        {
            UncheckedPresses.Add("no hover frame before the press");
            return;
        }
        UISelectable? control = null;
        for (var t = ui.Raycast(at)?.Transform; t != null && control == null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<UISelectable>();
            if (s is { IsPressed: true }) control = s;
        }
        if (control == null)
        {
            UncheckedPresses.Add("no pressed control under the pointer");
            return;
        }
        var name = control.GameObject.Name;
        if (control.Transition != UITransition.ColorTint || control.TargetGraphic is not UIImage { Color.A: >= 0.9f } image)
        {
            UncheckedPresses.Add(name + ": no tinted opaque image");
            return;
        }
        var size = Size;
        var r = image.UIRect.ScreenRect;
        var x0 = (int)MathF.Max(0, MathF.Ceiling(r.X));
        var y0 = (int)MathF.Max(0, MathF.Ceiling(r.Y));
        var x1 = (int)MathF.Min(size.X, MathF.Floor(r.X + r.Width));
        var y1 = (int)MathF.Min(size.Y, MathF.Floor(r.Y + r.Height));
        if (x1 - x0 < 6 || y1 - y0 < 6)
        {
            UncheckedPresses.Add(name + ": off screen");
            return;
        }
        var press = ReadScreen(null);
        var width = (int)size.X;
        // The pressed tint over the hover tint, per channel; the hover tint may be clipped at white.
        var h = control.HighlightedColor;
        var p = control.PressedColor;
        var low = p.R / h.R - 0.1f;
        var high = p.R / MathF.Min(1f, h.R) + 0.08f;
        var inside = Tinted(hoverShot, press, width, x0, y0, x1, y1, low, high, out var box);
        // A band around the rectangle, as wide as a third of it, leaving out the two pixels of its anti-aliased edge:
        // the control's tint must stop at its edge.
        var bx = Math.Max(8, (x1 - x0) / 3);
        var by = Math.Max(8, (y1 - y0) / 3);
        int ox0 = Math.Max(0, x0 - 2 - bx), oy0 = Math.Max(0, y0 - 2 - by);
        int ox1 = Math.Min((int)size.X, x1 + 2 + bx), oy1 = Math.Min((int)size.Y, y1 + 2 + by);
        int ix0 = Math.Max(0, x0 - 2), iy0 = Math.Max(0, y0 - 2), ix1 = Math.Min((int)size.X, x1 + 2), iy1 = Math.Min((int)size.Y, y1 + 2);
        var band = Tinted(hoverShot, press, width, ox0, oy0, ox1, oy1, low, high, out _) - Tinted(hoverShot, press, width, ix0, iy0, ix1, iy1, low, high, out _);
        var area = (x1 - x0) * (y1 - y0);
        var bandArea = (ox1 - ox0) * (oy1 - oy0) - (ix1 - ix0) * (iy1 - iy0);
        var share = inside / (float)area;
        var bandShare = bandArea > 0 ? band / (float)bandArea : 0f;
        // The control's own plate shows round its label and icon, so its tint spans the rectangle even where little
        // of the plate is left to see.
        var spansWidth = box.Width >= (x1 - x0) * 0.6f;
        var spansHeight = box.Height >= (y1 - y0) * 0.6f;
        if (inside < MinTintedPixels || !spansWidth || !spansHeight || bandShare > share / 2)
        {
            // Kept outside the test's own folder, which is removed at its end.
            var faults = Path.Combine(Path.GetTempPath(), "liyuan-press-faults");
            Directory.CreateDirectory(faults);
            var shot = Path.Combine(faults, $"{DateTime.UtcNow:HHmmss}-{Frames}");
            Save(shot + "-hover.png", hoverShot);
            Save(shot + "-press.png", press);
            throw new Xunit.Sdk.XunitException(
                $"the press on {name} at ({at.X:F0},{at.Y:F0}) shows its tint on {inside} pixels ({share:P0}) of its rectangle ({x0},{y0})-({x1},{y1}), " +
                $"spanning {box.Width:F0}x{box.Height:F0}, and on {bandShare:P1} of the band around it; frames in {shot}-*.png");
        }
        CheckedPresses.Add(name);
    }

    /// <summary>Least pixels of a control that must show the pressed tint (its label and icon do not).</summary>
    public const int MinTintedPixels = 80;

    // Pixels between the two frames whose brightness changed by the tint ratio, and the box they fill.
    private static int Tinted(byte[] before, byte[] after, int width, int x0, int y0, int x1, int y1, float low, float high, out Rect box)
    {
        var n = 0;
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = int.MinValue, by1 = int.MinValue;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                int b = before[i] + before[i + 1] + before[i + 2];
                if (b < 60) continue;
                int a = after[i] + after[i + 1] + after[i + 2];
                var ratio = a / (float)b;
                if (ratio < low || ratio > high) continue;
                n++;
                (bx0, by0, bx1, by1) = (Math.Min(bx0, x), Math.Min(by0, y), Math.Max(bx1, x), Math.Max(by1, y));
            }
        }
        box = n > 0 ? new Rect(bx0, by0, bx1 - bx0 + 1, by1 - by0 + 1) : default;
        return n;
    }

    /// <summary>The frame drawn so far, RGBA top row first.</summary>
    public unsafe byte[] ReadScreen(byte[]? into)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var n = image.Width * image.Height * 4;
            if (into == null || into.Length != n) into = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(into);
            return into;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private unsafe void Save(string path, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = (int)Size.X, Height = (int)Size.Y, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }

    public void Dispose()
    {
        Graphics.Inner.Dispose();
        window.Dispose();
        trace.Dispose();
        display.Dispose();
    }
}
