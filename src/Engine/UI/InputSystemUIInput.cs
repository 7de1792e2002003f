/*
 * Samples the input system once per UI step and answers pointer, text and key queries from that
 * snapshot. BeginFrame rebuilds the snapshot, so it has to run before the UI reads it. The wheel
 * and the clipboard are not sampled; they go through to the input system when asked. Editing keys
 * also carry timers from frame to frame, which turn a long hold into repeated presses.
 */
using System.Numerics;
using Liyuan.Engine.Input;

namespace Liyuan.Engine.UI;

/// <summary>
/// Feeds the UI from the engine's <see cref="InputSystem"/>: real touches as touch pointers (by finger id), otherwise the
/// mouse's left button as pointer 0; the wheel; typed text; editing keys with auto-repeat while held (Backspace,
/// Delete, Left, Right); the clipboard. Register the input system at the input phase; the UI samples it in its own step.
/// </summary>
public sealed class InputSystemUIInput : IUIInput, IUIInputFrame
{
    /// <summary>
    /// Both are compared with sums of deltaTime: the hold before repeating starts, then the gap
    /// between repeats.
    /// </summary>
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.035f;

    /// <summary>
    /// BeginFrame fills the per-key arrays by position in this list, but IsKeyPressed and IsKeyDown
    /// index them by the key's numeric value, so UIKey values have to run from 0 without gaps.
    /// </summary>
    private static readonly UIKey[] AllKeys = Enum.GetValues<UIKey>();
    private readonly InputSystem input;
    private readonly List<UIPointer> pointers = new();
    private readonly List<int> typed = new();
    private readonly bool[] pressed = new bool[AllKeys.Length];
    private readonly bool[] down = new bool[AllKeys.Length];
    private readonly float[] held = new float[AllKeys.Length];
    private readonly float[] repeat = new float[AllKeys.Length];

    /// <summary>Creates the bridge over an input system.</summary>
    public InputSystemUIInput(InputSystem input) => this.input = input ?? throw new ArgumentNullException(nameof(input));

    /// <inheritdoc />
    public int PointerCount => pointers.Count;

    /// <inheritdoc />
    public UIPointer GetPointer(int index) => pointers[index];

    /// <inheritdoc />
    public Vector2 ScrollDelta => new(0, input.MouseWheel);

    /// <inheritdoc />
    public int TypedCharCount => typed.Count;

    /// <inheritdoc />
    public int GetTypedChar(int index) => typed[index];

    /// <inheritdoc />
    public bool IsKeyPressed(UIKey key) => pressed[(int)key];

    /// <inheritdoc />
    public bool IsKeyDown(UIKey key) => down[(int)key];

    /// <inheritdoc />
    public string? GetClipboardText() => input.Clipboard;

    /// <inheritdoc />
    public void SetClipboardText(string text) => input.Clipboard = text;

    void IUIInputFrame.BeginFrame(float deltaTime)
    {
        pointers.Clear();
        if (input.HasRealTouches)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                // A touch that ended is still listed this frame, no longer held but flagged as
                // released, so the UI can see the release.
                var t = input.GetTouch(i);
                pointers.Add(new UIPointer(t.FingerId, t.Position, t.Phase != TouchPhase.Ended, t.Phase == TouchPhase.Began,
                    t.Phase == TouchPhase.Ended, true));
            }
        }
        else
        {
            // Added even while the button is up, so there is a position to hover with.
            pointers.Add(new UIPointer(InputSystem.MouseFingerId, input.MousePosition, input.GetMouseButton(MouseButton.Left),
                input.GetMouseButtonDown(MouseButton.Left), input.GetMouseButtonUp(MouseButton.Left)));
        }

        typed.Clear();
        var text = input.TypedText;
        var i2 = 0;
        while (i2 < text.Length)
        {
            // A surrogate pair becomes one codepoint and advances two chars. A broken one is
            // skipped, and the minimum step of 1 keeps the loop moving.
            if (System.Text.Rune.DecodeFromUtf16(text[i2..], out var r, out var used) == System.Buffers.OperationStatus.Done) typed.Add(r.Value);
            i2 += Math.Max(1, used);
        }

        for (var k = 0; k < AllKeys.Length; k++)
        {
            var key = AllKeys[k];
            var isDown = IsHeld(key);
            var wentDown = WentDown(key);
            down[k] = isDown;
            pressed[k] = wentDown;
            // A release or a fresh press restarts both timers, so each hold waits the full delay.
            if (!isDown || wentDown)
            {
                held[k] = 0;
                repeat[k] = 0;
                continue;
            }
            if (!Repeats(key)) continue;
            // With deltaTime 0.02, held passes 0.45 on the 23rd frame after the press; repeat then
            // reads 0.02 and next 0.04, which fires and leaves 0.005 towards the following repeat.
            // A frame longer than the interval still gives one press.
            held[k] += deltaTime;
            if (held[k] < RepeatDelay) continue;
            repeat[k] += deltaTime;
            if (repeat[k] >= RepeatInterval)
            {
                repeat[k] %= RepeatInterval;
                pressed[k] = true;
            }
        }
    }

    /// <summary>
    /// Nothing to clear here, because BeginFrame overwrites the snapshot.
    /// </summary>
    void IUIInputFrame.EndFrame()
    {
    }

    private static bool Repeats(UIKey key) => key is UIKey.Backspace or UIKey.Delete or UIKey.Left or UIKey.Right;

    private bool IsHeld(UIKey key) => key switch
    {
        UIKey.Control => input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl),
        UIKey.Shift => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift),
        UIKey.Enter => input.GetKey(Key.Enter) || input.GetKey(Key.KeypadEnter),
        _ => input.GetKey(Map(key)),
    };

    /// <summary>
    /// Pressing the second Control, Shift or Enter key while its twin is held counts as a new
    /// press.
    /// </summary>
    private bool WentDown(UIKey key) => key switch
    {
        UIKey.Control => input.GetKeyDown(Key.LeftControl) || input.GetKeyDown(Key.RightControl),
        UIKey.Shift => input.GetKeyDown(Key.LeftShift) || input.GetKeyDown(Key.RightShift),
        UIKey.Enter => input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter),
        _ => input.GetKeyDown(Map(key)),
    };

    private static Key Map(UIKey key) => key switch
    {
        UIKey.Backspace => Key.Backspace,
        UIKey.Delete => Key.Delete,
        UIKey.Left => Key.Left,
        UIKey.Right => Key.Right,
        UIKey.Home => Key.Home,
        UIKey.End => Key.End,
        UIKey.Escape => Key.Escape,
        UIKey.Tab => Key.Tab,
        UIKey.A => Key.A,
        UIKey.C => Key.C,
        UIKey.V => Key.V,
        UIKey.X => Key.X,
        _ => Key.Escape,
    };
}
