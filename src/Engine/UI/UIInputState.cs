using System.Numerics;

namespace Liyuan.Engine.UI;

/// <summary>
/// A settable <see cref="IUIInput"/>: call the pointer, key and typing methods between frames; the UI system clears the
/// per-frame edges (presses, releases, typed text, pressed keys, wheel) after it has read them. Used by tests and by input
/// backends that prefer pushing events to answering queries.
/// </summary>
public sealed class UIInputState : IUIInput, IUIInputFrame
{
    private readonly List<UIPointer> pointers = new();
    private readonly List<int> typed = new();
    private readonly bool[] pressed = new bool[Enum.GetValues<UIKey>().Length];
    private readonly bool[] down = new bool[Enum.GetValues<UIKey>().Length];

    /// <inheritdoc />
    public int PointerCount => pointers.Count;

    /// <inheritdoc />
    public UIPointer GetPointer(int index) => pointers[index];

    /// <inheritdoc />
    public Vector2 ScrollDelta { get; set; }

    /// <inheritdoc />
    public int TypedCharCount => typed.Count;

    /// <inheritdoc />
    public int GetTypedChar(int index) => typed[index];

    /// <summary>The clipboard's text.</summary>
    public string? Clipboard { get; set; }

    /// <inheritdoc />
    public bool IsKeyPressed(UIKey key) => pressed[(int)key];

    /// <inheritdoc />
    public bool IsKeyDown(UIKey key) => down[(int)key] || pressed[(int)key];

    /// <inheritdoc />
    public string? GetClipboardText() => Clipboard;

    /// <inheritdoc />
    public void SetClipboardText(string text) => Clipboard = text;

    /// <summary>Moves a pointer (creating it if needed) without changing its button.</summary>
    public void Move(Vector2 position, int id = 0, bool touch = false)
    {
        var i = Find(id);
        if (i < 0) pointers.Add(new UIPointer(id, position, false, false, false, touch));
        else pointers[i] = pointers[i] with { Position = position };
    }

    /// <summary>Presses a pointer at a position.</summary>
    public void Down(Vector2 position, int id = 0, bool touch = false)
    {
        var i = Find(id);
        if (i < 0) pointers.Add(new UIPointer(id, position, true, true, false, touch));
        else pointers[i] = pointers[i] with { Position = position, IsDown = true, Pressed = true };
    }

    /// <summary>Releases a pointer at a position (a touch goes away after the frame).</summary>
    public void Up(Vector2 position, int id = 0)
    {
        var i = Find(id);
        if (i < 0) return;
        pointers[i] = pointers[i] with { Position = position, IsDown = false, Released = true };
    }

    /// <summary>Types text (each codepoint one character).</summary>
    public void Type(string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            var r = System.Text.Rune.GetRuneAt(text, i);
            typed.Add(r.Value);
            i += r.Utf16SequenceLength;
        }
    }

    /// <summary>Presses a key for this frame (it is not held afterwards).</summary>
    public void Press(UIKey key) => pressed[(int)key] = true;

    /// <summary>Holds or lets go of a key (modifiers).</summary>
    public void Hold(UIKey key, bool held) => down[(int)key] = held;

    void IUIInputFrame.BeginFrame(float deltaTime)
    {
    }

    /// <summary>Clears the per-frame edges; released touches disappear.</summary>
    public void EndFrame()
    {
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.Released && p.IsTouch) { pointers.RemoveAt(i); continue; }
            pointers[i] = p with { Pressed = false, Released = false };
        }
        typed.Clear();
        Array.Clear(pressed);
        ScrollDelta = Vector2.Zero;
    }

    private int Find(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id) return i;
        }
        return -1;
    }
}
