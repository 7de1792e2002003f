using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;

namespace Liyuan.Game.World;

/// <summary>
/// Keeps a piece of world UI (a canvas of its own under a world object: labels, world buttons) over its object: every
/// late update the object's point plus <see cref="offset"/> is projected with the main camera and <see cref="root"/> is
/// placed there in canvas units, so the mouse presses it where it is drawn. The canvas sits under the panels. Showing it
/// again fades it in (the appear animation); while mostly faded its buttons take no presses.
/// </summary>
public sealed class WorldUIAnchor : Behaviour
{
    /// <summary>World canvases draw below every panel canvas.</summary>
    public const int SortOrder = -10;

    /// <summary>Seconds of the appear fade.</summary>
    public const float AppearTime = 0.25f;

    public Canvas? canvas;
    /// <summary>The rectangle placed over the point (anchored at the canvas's lower-left corner).</summary>
    public UIRect? root;
    public Vector3 offset;
    public UICanvasGroup? group;

    private float appear = 1f;
    // 1 while the label stands clear of the main screen's plates, fading to 0 while it would show through them.
    private float clear = 1f;
    private Liyuan.Game.Meta.UI.UI_Main? main;
    private readonly List<UIGraphic> graphics = new();
    private bool graphicsFound;

    /// <summary>Seconds to step aside from (or come back out from under) the main screen's plates.</summary>
    public const float ClearTime = 0.15f;

    /// <summary>The label's opacity from its own fade and from the main screen's plates above it.</summary>
    public float Opacity => appear * clear;

    /// <summary>Starts the appear fade.</summary>
    public void PlayAppear()
    {
        appear = 0f;
        if (group == null) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate()
    {
        if (appear < 1f) appear = MathF.Min(1f, appear + Time.UnscaledDeltaTime / AppearTime);
        Place();
        var covered = root != null && MainScreen() is { } m && ShownRect() is { } shown && m.CoversScreenRect(shown);
        var step = Time.UnscaledDeltaTime / ClearTime;
        clear = covered ? MathF.Max(0f, clear - step) : MathF.Min(1f, clear + step);
        if (group == null) return;
        group.Alpha = appear * clear;
        // What is not shown takes no press: a button faded out under a plate would otherwise answer a click on the
        // empty spot where it stands.
        group.BlocksRaycasts = group.Alpha >= PressableOpacity;
    }

    /// <summary>Least opacity at which the canvas's buttons take presses.</summary>
    public const float PressableOpacity = 0.5f;

    // The box round what the canvas shows now (its buttons, plates and labels), null when it shows nothing: the
    // root is laid out larger than its parts, and its empty margin touching a plate must not hide a button clear of it.
    private const float TouchMargin = 2f;

    private Rect? ShownRect()
    {
        if (!graphicsFound)
        {
            root!.GameObject.GetComponentsInChildren(graphics, includeInactive: true);
            graphicsFound = true;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.IsDestroyed || g.Color.A < 0.05f || !g.GameObject.ActiveInHierarchy) continue;
            var r = g.UIRect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.XMax);
            y1 = MathF.Max(y1, r.YMax);
        }
        // Less the anti-aliased rim: parts that only touch a plate do not show through it.
        return x1 - x0 > 2 * TouchMargin && y1 - y0 > 2 * TouchMargin ? Rect.MinMax(x0 + TouchMargin, y0 + TouchMargin, x1 - TouchMargin, y1 - TouchMargin) : null;
    }

    private Liyuan.Game.Meta.UI.UI_Main? MainScreen()
    {
        if (main != null || !Liyuan.Game.Framework.GameLanuncher.HasInstance) return main;
        if (Liyuan.Game.Framework.GameLanuncher.Ins.TryGetManager<Liyuan.Game.Framework.UI.UIManager>(out var ui)) main = ui.GetWindows<Liyuan.Game.Meta.UI.UI_Main>();
        return main;
    }

    /// <summary>Projects the point and moves the root there; parks it off screen while the point is behind the camera.</summary>
    public void Place()
    {
        if (root == null || canvas == null) return;
        var cam = Camera.FindMain(Scene);
        if (cam == null) return;
        var screen = canvas.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (cam.TargetTexture == null && (cam.PixelWidth != (int)screen.X || cam.PixelHeight != (int)screen.Y))
            cam.SetScreenSize((int)screen.X, (int)screen.Y);
        var p = cam.WorldToScreenPoint(Transform.Position + offset);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.AnchoredPosition = p.Z <= cam.NearClip ? new Vector2(-10000f, -10000f) : canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }
}
