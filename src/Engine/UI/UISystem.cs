using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Engine.UI;

/// <summary>
/// The retained UI: owns the canvases, lays them out, routes pointer and keyboard input to their elements and draws them
/// over the world. <see cref="Install"/> registers the input step at <see cref="EnginePhase.PreFixed"/> (after input
/// polling and the main-thread queue, before behaviours' updates, so handlers run before Update) and drawing at
/// <see cref="EnginePhase.DrawUI"/>. Pointer events go to the top-most raycast target under the pointer and bubble up to
/// the first object with a handler for them; a drag stays with the object that took the press.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private sealed class PointerSlot
    {
        public int Id;
        public bool InUse;
        public bool Seen;
        public Vector2 LastPosition;
        public GameObject? ClickTarget;
        public bool EligibleForClick;
        public bool IsTouch;
        public readonly PointerEventData Data = new();
        public readonly List<GameObject> Hovered = new();
    }

    private sealed class InputStep : IEngineSystem
    {
        private readonly UISystem ui;

        public InputStep(UISystem ui) => this.ui = ui;

        public void Run(EngineHost host) => ui.Update(host.Time.UnscaledDeltaTime, host.Time.UnscaledTime);
    }

    private readonly List<Canvas> canvases = new();
    private readonly List<PointerSlot> slots = new();
    private readonly List<GameObject> chainScratch = new();
    private readonly UIUpdateContext updateContext = new();
    private readonly UIRenderContext renderContext = new();
    private readonly ILogger logger;
    private readonly InputStep inputStep;
    private readonly UIDrawRecorder recorder;
    private readonly List<UIDrawCache> caches = new();
    private IGraphics2D drawTarget;
    private long drawFrame;
    private int passId;
    private bool orderDirty;
    private int canvasCounter;
    private double lastTime;

    /// <summary>Creates the UI over a graphics backend with a default font (its atlas also receives the UI's shape images).</summary>
    public UISystem(IGraphics2D graphics, DynamicFont defaultFont, IUIInput? input = null, ILogger? logger = null)
    {
        Graphics = graphics ?? throw new ArgumentNullException(nameof(graphics));
        DefaultFont = defaultFont ?? throw new ArgumentNullException(nameof(defaultFont));
        Input = input;
        this.logger = logger ?? NullLogger.Instance;
        Shapes = new UIShapes(defaultFont.Atlas);
        recorder = new UIDrawRecorder(graphics);
        drawTarget = graphics;
        inputStep = new InputStep(this);
        updateContext.UISystem = this;
    }

    /// <summary>The drawing backend.</summary>
    public IGraphics2D Graphics { get; }

    /// <summary>Font of labels that name none.</summary>
    public DynamicFont DefaultFont { get; }

    /// <summary>Shape images shared by images and panels.</summary>
    public UIShapes Shapes { get; }

    /// <summary>Where pointer, wheel and key input comes from; null: no input.</summary>
    public IUIInput? Input { get; set; }

    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Canvases from bottom to top.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return canvases;
        }
    }

    /// <summary>The input field that receives typing, if any.</summary>
    public UIInputField? FocusedField { get; private set; }

    /// <summary>Registers the input step (PreFixed) and drawing (DrawUI) with a host.</summary>
    public void Install(EngineHost host)
    {
        host.AddSystem(EnginePhase.PreFixed, inputStep);
        host.AddSystem(EnginePhase.DrawUI, this);
    }

    /// <summary>Creates a root object with a canvas.</summary>
    public Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(scene, name);
        var canvas = go.AddComponent(new Canvas(this));
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Draw phase.</summary>
    public void Run(EngineHost host) => Draw(host.Time.UnscaledTime);

    /// <summary>Lays out every canvas, then routes this frame's input (the PreFixed step).</summary>
    public void Update(float deltaTime, double time)
    {
        lastTime = time;
        UpdateLayout(deltaTime, time);
        var input = Input;
        if (input == null) return;
        var frame = input as IUIInputFrame;
        frame?.BeginFrame(deltaTime);
        for (var i = 0; i < slots.Count; i++) slots[i].Seen = false;
        for (var i = 0; i < input.PointerCount; i++) ProcessPointer(input.GetPointer(i));
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.InUse && !s.Seen) LosePointer(s);
        }
        ProcessScroll(input);
        UpdatePointerOverControl();
        var field = FocusedField;
        if (field != null)
        {
            if (field.IsDestroyed || !field.IsActiveAndEnabled) SetFocus(null);
            else Guard(field, input, time, static (f, inp, t) => f.ProcessKeyboard(inp, t));
        }
        frame?.EndFrame();
    }

    /// <summary>True while the mouse rests on a usable control (button, toggle, slider, field): the cursor's hover look.</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>Raised when <see cref="PointerOverControl"/> changes (the window shows a hand cursor while it is true).</summary>
    public event Action<bool>? PointerOverControlChanged;

    private void UpdatePointerOverControl()
    {
        var over = false;
        for (var i = 0; i < slots.Count && !over; i++)
        {
            var s = slots[i];
            if (!s.InUse && !s.Seen) continue;
            if (s.IsTouch) continue;
            var hovered = s.Hovered;
            for (var h = 0; h < hovered.Count && !over; h++)
            {
                var go = hovered[h];
                if (go.IsDestroyed) continue;
                var control = go.GetComponent<UISelectable>();
                over = control != null && control.IsInteractable();
            }
        }
        if (over == PointerOverControl) return;
        PointerOverControl = over;
        PointerOverControlChanged?.Invoke(over);
    }

    /// <summary>Computes every rectangle and runs the elements' layout hooks (no motion when <paramref name="deltaTime"/> is 0).</summary>
    public void UpdateLayout(float deltaTime = 0f, double time = 0)
    {
        EnsureOrder();
        updateContext.DeltaTime = deltaTime;
        updateContext.Time = time;
        updateContext.PassId = ++passId;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.GameObject.ActiveInHierarchy) continue;
            c.UpdateRoot();
            updateContext.Canvas = c;
            var interactable = c.Rect.Group == null || c.Rect.Group.Interactable;
            RunHooks(c.Rect, interactable);
            LayoutChildren(c.Transform, c.Rect, interactable);
        }
    }

    /// <summary>
    /// Keep still panels (objects with a shadowed image) in layers on backends that support them (on by default):
    /// the look is the same, each panel pixel is blended once a frame instead of once per stacked shape.
    /// </summary>
    public bool PanelLayers { get; set; } = true;

    /// <summary>Panels drawn from or waiting for a layer (what <see cref="PanelLayers"/> keeps).</summary>
    public int PanelLayerCount => caches.Count;

    /// <summary>Frames a hidden panel keeps its layer before it is freed.</summary>
    public int LayerKeepFrames { get; set; } = 120;

    /// <summary>Lays out (without motion) and draws every canvas, bottom to top.</summary>
    public void Draw(double time)
    {
        var g = Graphics;
        drawFrame++;
        drawTarget = g;
        ReleaseUnseenLayers();
        DefaultFont.Atlas.ReleaseRetired(g);
        UpdateLayout(0f, time);
        // Layout may have rasterized glyphs: upload them before the first quad.
        DefaultFont.Atlas.Flush(g);
        renderContext.Graphics = g;
        renderContext.Shapes = Shapes;
        renderContext.Font = DefaultFont;
        renderContext.Time = time;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.GameObject.ActiveInHierarchy) continue;
            renderContext.Canvas = c;
            var screen = c.ScreenSize;
            DrawNode(c.Transform, c.Rect, 1f, new Rect(0, 0, screen.X, screen.Y), false);
        }
    }

    /// <summary>The top-most object with a raycast target under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        EnsureOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.GameObject.ActiveInHierarchy) continue;
            var hit = RaycastNode(c.Transform, c.Rect, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when a raycast target of the UI lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>True when the UI lies under the last known position of a pointer (false for an unknown pointer).</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Id == pointerId && slots[i].InUse) return IsPointerOverUI(slots[i].LastPosition);
        }
        return false;
    }

    /// <summary>Screen point to a rectangle's local point (see <see cref="UIRect.ScreenPointToLocalPoint"/>).</summary>
    public static bool ScreenPointToLocalPoint(UIRect rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);

    /// <summary>Gives typing to an input field (null: to nobody). The previous field ends its edit.</summary>
    public void SetFocus(UIInputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        if (old != null && !old.IsDestroyed) Guard(old, lastTime, static (f, t) => f.OnFocusChanged(false, t));
        if (field != null) Guard(field, lastTime, static (f, t) => f.OnFocusChanged(true, t));
    }

    internal void Register(Canvas canvas)
    {
        canvas.CreationIndex = canvasCounter++;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    private void EnsureOrder()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, no allocation, and the list is tiny.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.CreationIndex < b.CreationIndex);

    private void LayoutChildren(Transform t, UIRect frame, bool interactable)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rect = go.GetComponent<UIRect>();
            if (rect == null)
            {
                LayoutChildren(child, frame, interactable);
                continue;
            }
            rect.ComputeFrom(frame);
            var inter = interactable && (rect.Group == null || rect.Group.Interactable);
            RunHooks(rect, inter);
            LayoutChildren(child, rect, inter);
        }
    }

    private void RunHooks(UIRect rect, bool interactable)
    {
        var elements = rect.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsActiveAndEnabled) continue;
            updateContext.GroupsInteractable = interactable;
            try
            {
                e.OnCanvasUpdate(updateContext);
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "UI layout of {Element} on {Object} threw", e.GetType().Name, e.GameObject.Name);
            }
        }
    }

    private void DrawNode(Transform t, UIRect? rect, float alpha, Rect clip, bool clipped)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var masked = false;
        if (rect != null)
        {
            if (!clipped && ReferenceEquals(drawTarget, Graphics) && PanelLayers && Graphics.SupportsLayers && IsPanel(rect))
            {
                DrawPanel(t, rect, alpha, clip);
                return;
            }
            if (rect.Group != null)
            {
                alpha *= rect.Group.Alpha;
                if (alpha <= 0.0005f) return;
            }
            var sr = rect.ScreenRect;
            if (rect.Mask != null && rect.Mask.IsActiveAndEnabled)
            {
                clip = clip.Intersect(sr);
                if (clip.Width <= 0 || clip.Height <= 0) return;
                drawTarget.PushScissor(sr);
                masked = true;
                clipped = true;
            }
            // Under a mask, graphics wholly outside the clip are skipped (long scroll contents).
            if (!clipped || sr.Overlaps(clip))
            {
                renderContext.Alpha = alpha;
                var elements = rect.Elements;
                for (var i = 0; i < elements.Count; i++)
                {
                    if (elements[i] is not UIGraphic graphic || !graphic.IsActiveAndEnabled) continue;
                    try
                    {
                        graphic.Draw(renderContext);
                    }
                    catch (Exception ex)
                    {
                        logger.LogError(ex, "UI draw of {Element} on {Object} threw", graphic.GetType().Name, go.Name);
                    }
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            DrawNode(child, child.GameObject.GetComponent<UIRect>(), alpha, clip, clipped);
        }
        if (masked) drawTarget.PopScissor();
    }

    // A panel: an object whose own image casts a shadow (the UI's panel look), so it stacks at least two shapes.
    private static bool IsPanel(UIRect rect)
    {
        var elements = rect.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is UIImage { Shadow: true } image && image.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // Records the panel and everything under it, then draws that from its layer or as recorded.
    private void DrawPanel(Transform t, UIRect rect, float alpha, Rect clip)
    {
        var cache = rect.DrawCache;
        if (cache == null)
        {
            cache = rect.DrawCache = new UIDrawCache(rect);
            caches.Add(cache);
        }
        recorder.Begin();
        drawTarget = recorder;
        renderContext.Graphics = recorder;
        try
        {
            DrawNode(t, rect, alpha, clip, false);
        }
        finally
        {
            drawTarget = Graphics;
            renderContext.Graphics = Graphics;
        }
        cache.Present(recorder, Graphics, drawFrame);
    }

    // Panels hidden for a while give their layers back; destroyed ones are dropped.
    private void ReleaseUnseenLayers()
    {
        for (var i = caches.Count - 1; i >= 0; i--)
        {
            var c = caches[i];
            if (drawFrame - c.LastSeen <= LayerKeepFrames && !c.Owner.IsDestroyed && PanelLayers) continue;
            c.ReleaseLayer(Graphics);
            c.Forget();
            if (c.Owner.IsDestroyed || !PanelLayers)
            {
                c.Owner.DrawCache = null;
                caches.RemoveAt(i);
            }
        }
    }

    private static GameObject? RaycastNode(Transform t, UIRect? rect, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (rect != null)
        {
            if (rect.Group != null && !rect.Group.BlocksRaycasts) return null;
            if (rect.Mask != null && rect.Mask.IsActiveAndEnabled && !rect.ScreenRect.Contains(p)) return null;
        }
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            var hit = RaycastNode(child, child.GameObject.GetComponent<UIRect>(), p);
            if (hit != null) return hit;
        }
        if (rect == null) return null;
        var elements = rect.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is UIGraphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(p)) return go;
        }
        return null;
    }

    private PointerSlot GetSlot(int id)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Id == id) return slots[i];
        }
        var s = new PointerSlot { Id = id };
        s.Data.UISystem = this;
        s.Data.PointerId = id;
        slots.Add(s);
        return s;
    }

    private void ProcessPointer(UIPointer p)
    {
        var slot = GetSlot(p.Id);
        slot.Seen = true;
        slot.IsTouch = p.IsTouch;
        var data = slot.Data;
        var pos = p.Position;
        data.Delta = slot.InUse ? pos - slot.LastPosition : Vector2.Zero;
        data.Position = pos;
        data.ScrollDelta = Vector2.Zero;
        slot.InUse = true;
        var hit = Raycast(pos);
        data.PointerEnter = hit;
        var hoverable = !p.IsTouch || p.IsDown || p.Pressed;
        UpdateHover(slot, hoverable ? hit : null);
        if (p.Pressed) BeginPress(slot, hit);
        else if (data.IsPressed) ProcessDrag(slot);
        if (p.Released && data.IsPressed) EndPress(slot, hit);
        if (p.IsTouch && p.Released) UpdateHover(slot, null);
        slot.LastPosition = pos;
    }

    private void LosePointer(PointerSlot slot)
    {
        if (slot.Data.IsPressed) EndPress(slot, null);
        UpdateHover(slot, null);
        slot.InUse = false;
    }

    private void BeginPress(PointerSlot slot, GameObject? hit)
    {
        var data = slot.Data;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.IsPressed = true;
        data.Dragging = false;

        // A press anywhere but on the focused field ends its edit.
        var focused = FocusedField;
        if (focused != null && (hit == null || !hit.Transform.IsChildOf(focused.Transform))) SetFocus(null);

        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? click;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        slot.ClickTarget = click;
        slot.EligibleForClick = true;
        if (down != null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
    }

    private void ProcessDrag(PointerSlot slot)
    {
        var data = slot.Data;
        var drag = data.PointerDrag;
        if (drag == null) return;
        if (!data.Dragging)
        {
            if (Vector2.DistanceSquared(data.Position, data.PressPosition) < DragThreshold * DragThreshold) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            var press = data.PointerPress;
            if (press != null && press != drag)
            {
                // The drag takes the pointer away from what was pressed: it is released without a click.
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
            }
            // Only the dragged object itself may still be clicked (a slider); a cell under a scrolled list may not.
            if (slot.ClickTarget != drag) slot.EligibleForClick = false;
        }
        if (data.Delta != Vector2.Zero) Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void EndPress(PointerSlot slot, GameObject? hit)
    {
        var data = slot.Data;
        var press = data.PointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        var click = slot.ClickTarget;
        if (slot.EligibleForClick && click != null && FindHandler<IPointerClickHandler>(hit) == click)
        {
            Execute<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag != null) Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        slot.ClickTarget = null;
        slot.EligibleForClick = false;
    }

    private void ProcessScroll(IUIInput input)
    {
        var wheel = input.ScrollDelta;
        if (wheel == Vector2.Zero) return;
        // The wheel belongs to the mouse: the first pointer that is not a touch.
        PointerSlot? mouse = null;
        for (var i = 0; i < input.PointerCount; i++)
        {
            var p = input.GetPointer(i);
            if (!p.IsTouch) { mouse = GetSlot(p.Id); break; }
        }
        if (mouse == null) return;
        var target = FindHandler<IScrollHandler>(Raycast(mouse.LastPosition));
        if (target == null) return;
        mouse.Data.ScrollDelta = wheel;
        Execute<IScrollHandler>(target, mouse.Data, static (h, d) => h.OnScroll(d));
        mouse.Data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(PointerSlot slot, GameObject? hit)
    {
        var chain = chainScratch;
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            chain.Add(t.GameObject);
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        var hovered = slot.Hovered;
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var go = hovered[i];
            if (chain.Contains(go)) continue;
            hovered.RemoveAt(i);
            if (!go.IsDestroyed) Execute<IPointerExitHandler>(go, slot.Data, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (hovered.Contains(go)) continue;
            hovered.Add(go);
            Execute<IPointerEnterHandler>(go, slot.Data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>First object from <paramref name="start"/> up to its canvas that has a live <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (HasHandler<T>(go)) return go;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i])) return true;
        }
        return false;
    }

    private static bool IsLive(Component c) =>
        !c.IsDestroyed && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    private void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "UI handler {Handler} on {Object} threw", comps[i].GetType().Name, target.Name);
            }
        }
    }

    private void Guard<TA, TB>(UIInputField field, TA a, TB b, Action<UIInputField, TA, TB> call)
    {
        try
        {
            call(field, a, b);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Input field {Object} threw", field.GameObject.Name);
        }
    }

    private void Guard<TA>(UIInputField field, TA a, Action<UIInputField, TA> call)
    {
        try
        {
            call(field, a);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Input field {Object} threw", field.GameObject.Name);
        }
    }
}
