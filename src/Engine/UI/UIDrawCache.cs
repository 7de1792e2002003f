using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.UI;

/// <summary>
/// The layer of one panel: once the panel has drawn the same commands two frames running, they are drawn once into an
/// off-screen layer and the screen shows that layer in one quad until the drawing changes. PERF: a panel is a shadow,
/// a rounded box, an outline, bars and text stacked over each other; blended pixels are what a software rasteriser
/// pays for, and the layer pays for each pixel of the panel once.
/// </summary>
internal sealed class UIDrawCache
{
    private UIDrawCommand[] last = Array.Empty<UIDrawCommand>();
    private int lastCount;
    private long lastTextureChanges = -1;
    private bool rendered;
    private RenderTarget? layer;
    private Rect source;
    private Rect dest;

    public UIDrawCache(UIRect owner) => Owner = owner;

    public UIRect Owner { get; }

    /// <summary>Frame number of the last draw.</summary>
    public long LastSeen { get; private set; }

    /// <summary>True while a layer is held.</summary>
    public bool HoldsLayer => layer != null;

    /// <summary>Draws what <paramref name="recorder"/> holds: from the layer when it is still valid, else as recorded.</summary>
    public void Present(UIDrawRecorder recorder, IGraphics2D g, long frame)
    {
        LastSeen = frame;
        var commands = recorder.Commands;
        var changes = g.TextureChanges;
        if (recorder.Uncacheable)
        {
            Forget();
            UIDrawRecorder.Replay(commands, g, Vector2.Zero);
            return;
        }
        if (!UIDrawCommand.SameDrawing(commands, last.AsSpan(0, lastCount)) || changes != lastTextureChanges)
        {
            // Changed (or first seen): drawn straight, remembered; a layer only pays off for drawing that holds still.
            if (last.Length < commands.Length) last = new UIDrawCommand[Math.Max(commands.Length, last.Length * 2)];
            commands.CopyTo(last);
            lastCount = commands.Length;
            lastTextureChanges = changes;
            rendered = false;
            UIDrawRecorder.Replay(commands, g, Vector2.Zero);
            return;
        }
        if (!rendered)
        {
            // The frame that fills the layer still draws straight: showing a layer the frame it is drawn would wait
            // for it on a software rasteriser.
            Render(recorder, g);
            UIDrawRecorder.Replay(commands, g, Vector2.Zero);
            return;
        }
        if (layer != null) g.DrawLayer(layer, source, dest);
    }

    // Draws the commands into the layer (made or grown as needed) at whole-pixel offsets, so every pixel samples as it
    // would on the screen.
    private void Render(UIDrawRecorder recorder, IGraphics2D g)
    {
        var screen = g.ScreenSize;
        var b = recorder.Bounds().Intersect(new Rect(0, 0, screen.X, screen.Y));
        if (b.Width <= 0 || b.Height <= 0)
        {
            // Nothing on the screen: nothing to draw until it changes.
            ReleaseLayer(g);
            rendered = true;
            return;
        }
        var x0 = MathF.Floor(b.X);
        var y0 = MathF.Floor(b.Y);
        var w = (int)MathF.Ceiling(b.XMax) - (int)x0;
        var h = (int)MathF.Ceiling(b.YMax) - (int)y0;
        if (layer == null || layer.IsDestroyed || layer.Width < w || layer.Height < h)
        {
            ReleaseLayer(g);
            layer = g.CreateLayer(Math.Max(w, 16), Math.Max(h, 16));
        }
        if (layer == null || !g.BeginLayer(layer))
        {
            rendered = false;
            return;
        }
        UIDrawRecorder.Replay(recorder.Commands, g, new Vector2(-x0, -y0));
        g.EndLayer();
        rendered = true;
        source = new Rect(0, 0, w, h);
        dest = new Rect(x0, y0, w, h);
    }

    /// <summary>Drops what is remembered, so the next draw starts afresh (the layer is kept for reuse).</summary>
    public void Forget()
    {
        lastCount = 0;
        lastTextureChanges = -1;
        rendered = false;
    }

    /// <summary>Frees the layer.</summary>
    public void ReleaseLayer(IGraphics2D g)
    {
        if (layer != null && !layer.IsDestroyed) g.DestroyLayer(layer);
        layer = null;
        rendered = false;
    }
}
