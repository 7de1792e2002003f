/*
 * Keeps an editable string with a caret index and mirrors them into a label, a caret image and a
 * placeholder. Edits arrive two ways: ProcessKeyboard changes the text at the caret through
 * Insert, InsertRune and Replace, while the Text setter and SetTextWithoutNotify rebuild it in
 * SetText; both filter through Accepts and CharacterLimit. An edit does not touch the label
 * directly: OnCanvasUpdate later copies the text over, and UpdateCaret derives the scroll from the
 * caret. CharIndexAt adds that scroll back to turn a press into an index, so both must measure
 * from the same parent area.
 */
using System.Numerics;
using System.Text;
using Liyuan.Engine.Text;
using R3;

namespace Liyuan.Engine.UI;

/// <summary>
/// A single-line text box. A press focuses it and puts the caret at the pointer; while focused it takes typed
/// characters, Backspace, Delete, Left, Right, Home, End, Ctrl+V (paste, line breaks dropped), Ctrl+C, Ctrl+X,
/// Enter (submit and end editing) and Escape (end editing). <see cref="CharacterLimit"/> caps the length and
/// <see cref="ContentType"/> filters characters, for typing and pasting alike. The text label scrolls sideways to keep
/// the caret in view (give the label's parent a <see cref="UIMask"/> to clip it); the placeholder shows while the text is empty.
/// </summary>
public sealed class UIInputField : UISelectable
{
    private readonly Subject<string> onValueChanged = new();
    private readonly Subject<string> onEndEdit = new();
    private readonly Subject<string> onSubmit = new();
    /// <summary>
    /// Scratch buffer that SetText clears and refills; its content means nothing between calls.
    /// </summary>
    private readonly StringBuilder edit = new();
    /// <summary>
    /// Holds well-formed UTF-16 without characters below 0x20 or 0x7F, because typing, pasting and
    /// SetText all drop those; the boundary helpers rely on it.
    /// </summary>
    private string text = string.Empty;
    /// <summary>
    /// Counted in UTF-16 units and kept off the middle of a surrogate pair, so cutting the text
    /// here cannot leave half a character.
    /// </summary>
    private int caret;
    /// <summary>
    /// Time the blink phase is counted from; moving it to now makes the caret visible for the next
    /// half period.
    /// </summary>
    private double blinkStart;
    /// <summary>
    /// Distance the label is shifted left, never negative; UpdateCaret sets it and CharIndexAt
    /// reads it.
    /// </summary>
    private float scroll;

    /// <summary>The text; setting it notifies listeners when it changes (after filtering and the limit).</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Accepted characters.</summary>
    public UIContentType ContentType { get; set; }

    /// <summary>Label showing the text (rich text is turned off on it).</summary>
    public UILabel? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UIGraphic? Placeholder { get; set; }

    /// <summary>The caret bar (positioned by the field inside the text label's parent).</summary>
    public UIImage? Caret { get; set; }

    /// <summary>Seconds of one caret on-off cycle.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.0f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Caret index into the text (0 .. length).</summary>
    public int CaretPosition
    {
        get => caret;
        // An out-of-range index is clamped, and one inside a surrogate pair moves back to the
        // pair's start.
        set => caret = ClampToBoundary(value);
    }

    /// <summary>True while this field receives typing.</summary>
    public bool IsFocused => UISystem?.FocusedField == this;

    /// <summary>Text changes.</summary>
    public Observable<string> OnValueChanged => onValueChanged;

    /// <summary>The text when editing ends (focus lost, Enter or Escape).</summary>
    public Observable<string> OnEndEdit => onEndEdit;

    /// <summary>The text when Enter is pressed.</summary>
    public Observable<string> OnSubmit => onSubmit;

    /// <summary>Sets the text without notifying.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field (caret at the end).</summary>
    public void Focus()
    {
        var system = UISystem;
        if (system == null || !IsInteractable()) return;
        system.SetFocus(this);
        // Set after SetFocus, so it wins over a caret change made while focus moves.
        caret = text.Length;
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        eventData.UISystem.SetFocus(this);
        caret = CharIndexAt(eventData.Position);
        // The press carries no time here, so the time of the last canvas update stands in for it.
        blinkStart = LastTime;
    }

    private double LastTime { get; set; }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        base.OnCanvasUpdate(context);
        LastTime = context.Time;
        var label = TextLabel;
        if (label != null && !label.IsDestroyed)
        {
            // Without rich text, a typed colour tag shows as plain characters; without wrapping,
            // the text stays on one line, which the sideways scroll assumes. Text given to the
            // label elsewhere is overwritten on the next update.
            label.RichText = false;
            label.Wrap = false;
            label.Text = text;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = text.Length == 0;
        UpdateCaret(context);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled field gives up focus, so it does not stay the target for typing.
        if (IsFocused) UISystem?.SetFocus(null);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        // Disposing the R3 subjects also completes their subscribers, so the streams end with the
        // field.
        onValueChanged.Dispose();
        onEndEdit.Dispose();
        onSubmit.Dispose();
    }

    /// <summary>
    /// Hides the caret at once on focus loss instead of waiting for the next canvas update, then
    /// reports the text, even if editing changed nothing.
    /// </summary>
    internal void OnFocusChanged(bool focused, double time)
    {
        blinkStart = time;
        if (!focused)
        {
            if (Caret != null && !Caret.IsDestroyed) Caret.Enabled = false;
            onEndEdit.OnNext(text);
        }
    }

    /// <summary>
    /// Applies one frame of input in a fixed order: clipboard or typed characters, deletion, caret
    /// moves, then Enter or Escape. Submitting last means characters typed in the same frame as
    /// Enter are part of the submitted text.
    /// </summary>
    internal void ProcessKeyboard(IUIInput input, double time)
    {
        if (!IsInteractable())
        {
            UISystem?.SetFocus(null);
            return;
        }
        var before = text;
        var beforeCaret = caret;
        var ctrl = input.IsKeyDown(UIKey.Control);
        if (ctrl && input.IsKeyPressed(UIKey.V))
        {
            Insert(input.GetClipboardText());
        }
        else if (ctrl && input.IsKeyPressed(UIKey.C))
        {
            // There is no selection, so copy and cut act on the whole text; an empty text leaves
            // the clipboard as it was.
            if (text.Length > 0) input.SetClipboardText(text);
        }
        else if (ctrl && input.IsKeyPressed(UIKey.X))
        {
            if (text.Length > 0) input.SetClipboardText(text);
            Replace(string.Empty, 0);
        }
        else if (!ctrl)
        {
            for (var i = 0; i < input.TypedCharCount; i++)
            {
                var cp = input.GetTypedChar(i);
                // The Rune constructor throws on surrogates and out-of-range values, so validity
                // is checked first.
                if (cp < 0x20 || cp == 0x7F || !Rune.IsValid(cp)) continue;
                InsertRune(new Rune(cp));
            }
        }
        if (input.IsKeyPressed(UIKey.Backspace) && caret > 0)
        {
            var start = PreviousBoundary(caret);
            Replace(text.Remove(start, caret - start), start);
        }
        if (input.IsKeyPressed(UIKey.Delete) && caret < text.Length)
        {
            var end = NextBoundary(caret);
            Replace(text.Remove(caret, end - caret), caret);
        }
        if (input.IsKeyPressed(UIKey.Left)) caret = PreviousBoundary(caret);
        if (input.IsKeyPressed(UIKey.Right)) caret = NextBoundary(caret);
        if (input.IsKeyPressed(UIKey.Home)) caret = 0;
        if (input.IsKeyPressed(UIKey.End)) caret = text.Length;
        // Replace keeps the old string object when the content is equal, so a reference check is
        // enough to detect an edit. Restarting the blink keeps the caret visible while typing or
        // moving.
        if (!ReferenceEquals(before, text) || beforeCaret != caret) blinkStart = time;
        // onSubmit fires before focus is released. If Enter and Escape arrive together, Enter
        // wins.
        if (input.IsKeyPressed(UIKey.Enter))
        {
            onSubmit.OnNext(text);
            UISystem?.SetFocus(null);
        }
        else if (input.IsKeyPressed(UIKey.Escape))
        {
            UISystem?.SetFocus(null);
        }
    }

    /// <summary>
    /// Inserts rune by rune, so a paste raises onValueChanged once per accepted character, and a
    /// refused character does not stop the ones after it.
    /// </summary>
    private void Insert(string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        var i = 0;
        while (i < s.Length)
        {
            // A lone surrogate does not decode; skipping one unit lets the rest of the paste
            // continue.
            if (Rune.DecodeFromUtf16(s.AsSpan(i), out var r, out var used) != System.Buffers.OperationStatus.Done)
            {
                i++;
                continue;
            }
            i += used;
            // Pasted line breaks and tabs become nothing: the field holds one line.
            if (r.Value < 0x20 || r.Value == 0x7F) continue;
            InsertRune(r);
        }
    }

    private void InsertRune(Rune r)
    {
        if (!Accepts(r, caret)) return;
        var units = r.Utf16SequenceLength;
        // A character goes in whole or not at all: with a limit of 3 and 2 units held, a surrogate
        // pair would make 4 and is refused.
        if (CharacterLimit > 0 && text.Length + units > CharacterLimit) return;
        Span<char> buffer = stackalloc char[2];
        var n = r.EncodeToUtf16(buffer);
        Replace(text.Insert(caret, new string(buffer[..n])), caret + n);
    }

    /// <summary>
    /// Judges one character against the current text and the index it would take, not the finished
    /// number, so "-" or "." alone can be the text and code that parses it must cope.
    /// </summary>
    private bool Accepts(Rune r, int at)
    {
        var v = r.Value;
        switch (ContentType)
        {
            case UIContentType.IntegerNumber:
                return v is >= '0' and <= '9' || (v == '-' && at == 0 && !text.Contains('-'));
            case UIContentType.DecimalNumber:
                if (v is >= '0' and <= '9') return true;
                if (v == '-') return at == 0 && !text.Contains('-');
                return v == '.' && !text.Contains('.');
            case UIContentType.Alphanumeric:
                return v is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    private void Replace(string value, int newCaret)
    {
        // The caret and text are both updated before listeners run, so a handler reading
        // CaretPosition sees matching values. An unchanged text still moves the caret but does not
        // notify.
        caret = Math.Clamp(newCaret, 0, value.Length);
        if (string.Equals(value, text, StringComparison.Ordinal)) return;
        text = value;
        onValueChanged.OnNext(text);
    }

    /// <summary>
    /// Rebuilds the text from the accepted characters, treating null as empty, and notifies at most
    /// once. As a DecimalNumber, "1.2.3" becomes "1.23", because the second point is refused.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        edit.Clear();
        var i = 0;
        var saved = text;
        // Accepts looks at the text field, so during the loop it holds only what has been accepted
        // so far; otherwise a "-" or "." in the old text would block one in the new. The old text
        // is put back before the comparison below.
        text = string.Empty;
        while (i < value.Length)
        {
            if (Rune.DecodeFromUtf16(value.AsSpan(i), out var r, out var used) != System.Buffers.OperationStatus.Done)
            {
                i++;
                continue;
            }
            i += used;
            if (r.Value < 0x20 || r.Value == 0x7F) continue;
            text = edit.ToString();
            if (!Accepts(r, edit.Length)) continue;
            // Stops at the first character that does not fit, unlike InsertRune, which lets later
            // shorter ones through.
            if (CharacterLimit > 0 && edit.Length + r.Utf16SequenceLength > CharacterLimit) break;
            edit.Append(r.ToString());
        }
        var result = edit.ToString();
        text = saved;
        if (string.Equals(result, text, StringComparison.Ordinal)) return;
        text = result;
        // The caret keeps its index where it can: from 5 it drops to 3 when the new text is "abc".
        caret = Math.Min(caret, text.Length);
        caret = ClampToBoundary(caret);
        if (notify) onValueChanged.OnNext(text);
    }

    /// <summary>
    /// Steps one codepoint, not one visible glyph: in "a" followed by a surrogate pair, index 3
    /// goes to 1, and NextBoundary takes 1 back to 3.
    /// </summary>
    private int PreviousBoundary(int at)
    {
        if (at <= 0) return 0;
        var p = at - 1;
        if (p > 0 && char.IsLowSurrogate(text[p]) && char.IsHighSurrogate(text[p - 1])) p--;
        return p;
    }

    private int NextBoundary(int at)
    {
        if (at >= text.Length) return text.Length;
        var n = at + 1;
        if (n < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[n])) n++;
        return n;
    }

    private int ClampToBoundary(int at)
    {
        at = Math.Clamp(at, 0, text.Length);
        if (at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) && char.IsHighSurrogate(text[at - 1])) at--;
        return at;
    }

    /// <summary>
    /// Scrolls just enough to show the caret, then places the label and the caret bar. With an area
    /// 100 wide, a caret width of 2 and the caret at 150, scroll becomes 52 and the bar sits at 98.
    /// </summary>
    private void UpdateCaret(UIUpdateContext context)
    {
        var label = TextLabel;
        var caretImage = Caret;
        var focused = context.UISystem.FocusedField == this;
        if (label == null || label.IsDestroyed)
        {
            if (caretImage != null && !caretImage.IsDestroyed) caretImage.Enabled = false;
            return;
        }
        var font = label.Font ?? context.UISystem.DefaultFont;
        var area = label.UIRect.ParentRect() ?? UIRect;
        var areaWidth = area.Size.X;
        var caretX = focused ? PrefixWidth(font, label.FontSize, caret) : 0f;
        // Keep the caret inside the visible area; scroll back when text is deleted.
        if (caretX - scroll > areaWidth - CaretWidth) scroll = caretX - areaWidth + CaretWidth;
        if (caretX - scroll < 0) scroll = caretX;
        var total = focused ? PrefixWidth(font, label.FontSize, text.Length) : 0f;
        // Limits the scroll to the text's end, so deleting leaves no gap on the right: if the text
        // shrinks to 120, a scroll of 52 drops to 22.
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, total - areaWidth + CaretWidth));
        if (!focused) scroll = 0f;
        var lr = label.UIRect;
        // Only Y survives from the label's own position; X is rewritten on each update.
        lr.AnchoredPosition = new Vector2(-scroll, lr.AnchoredPosition.Y);
        if (caretImage == null || caretImage.IsDestroyed) return;
        // The floor keeps the remainder below from dividing by zero, which would give NaN and hide
        // the caret.
        var period = MathF.Max(0.05f, CaretBlinkPeriod);
        var phase = (context.Time - blinkStart) % period;
        caretImage.Enabled = focused && phase < period * 0.5;
        var cr = caretImage.UIRect;
        cr.AnchorMin = new Vector2(0, 0.5f);
        cr.AnchorMax = new Vector2(0, 0.5f);
        cr.Pivot = new Vector2(0, 0.5f);
        cr.SizeDelta = new Vector2(CaretWidth, label.FontSize * 1.2f);
        cr.AnchoredPosition = new Vector2(caretX - scroll, 0);
    }

    private float PrefixWidth(DynamicFont font, float size, int length)
    {
        length = Math.Clamp(length, 0, text.Length);
        return length == 0 ? 0f : font.MeasureWidth(text.AsSpan(0, length), size);
    }

    /// <summary>
    /// Finds the caret index nearest a screen point, falling back to the end of the text when there
    /// is no label, font or usable point.
    /// </summary>
    private int CharIndexAt(Vector2 screen)
    {
        var label = TextLabel;
        if (label == null || label.IsDestroyed || text.Length == 0) return text.Length;
        var area = label.UIRect.ParentRect() ?? UIRect;
        if (!area.ScreenPointToLocalPoint(screen, out var local)) return text.Length;
        // Measures from the area's left edge and adds the scroll, since the label was shifted left
        // by that much.
        var x = local.X - area.Rect.X + scroll;
        var font = label.Font ?? UISystem?.DefaultFont;
        if (font == null) return text.Length;
        var size = label.FontSize;
        var bucket = DynamicFont.BucketFor(size);
        // Advances are read at the bucket size, so this scales them to the label's font size.
        var scale = size / bucket;
        font.EnsureGlyphs(text, bucket);
        var pen = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var at = i;
            var cp = DynamicFont.NextCodepoint(text, ref i);
            var advance = font.AdvanceOf(cp, bucket) * scale;
            // The middle of a character decides the side: with advances of 10, x = 14 gives index
            // 1 and x = 16 gives index 2. Returning the codepoint's start keeps the caret out of
            // surrogate pairs.
            if (x < pen + advance * 0.5f) return at;
            pen += advance;
        }
        return text.Length;
    }
}
