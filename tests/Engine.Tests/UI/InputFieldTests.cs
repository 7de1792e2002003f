/*
 * Checks editing in a single text field: focus, caret, clipboard, limits, events and scrolling.
 * The constructor places the field and lays it out; tests click Inside to focus it, then call Type
 * and Press, which queue input and run one frame. Text and CaretPosition are read after that
 * frame, with 0 as the place before the first character.
 */
using System.Numerics;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UITestRig rig = new();
    private readonly UIInputField field;
    /// <summary>
    /// The field covers x 100 to 500 and y 100 to 150 on screen.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 125);

    public InputFieldTests()
    {
        field = rig.Factory.CreateInputField(rig.Root, "Code", "请输入兑换码", new Vector2(400, 50));
        field.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(400, 50));
        rig.Frame();
    }

    private void Type(string text)
    {
        rig.Input.Type(text);
        rig.Frame();
    }

    private void Press(UIKey key, bool ctrl = false)
    {
        // Control is set before the key and let go after the frame, so it is held while the key is
        // handled and does not leak into the next one.
        rig.Input.Hold(UIKey.Control, ctrl);
        rig.Input.Press(key);
        rig.Frame();
        rig.Input.Hold(UIKey.Control, false);
    }

    [Fact]
    public void TypingNeedsFocus()
    {
        // Text typed without focus is dropped, not kept for later: the field ends up with the
        // second batch alone.
        Type("abc");
        Assert.Equal("", field.Text);
        rig.Click(Inside);
        Assert.True(field.IsFocused);
        Type("abc中文");
        Assert.Equal("abc中文", field.Text);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndDelete()
    {
        rig.Click(Inside);
        Type("hello");
        // Two steps left from the end give "hel|lo", so Backspace takes the l before the caret.
        Press(UIKey.Left);
        Press(UIKey.Left);
        Press(UIKey.Backspace);
        Assert.Equal("helo", field.Text);
        // Backspace left the caret at "he|lo"; Delete takes the character after it.
        Press(UIKey.Delete);
        Assert.Equal("heo", field.Text);
        Press(UIKey.Home);
        Type("[");
        Press(UIKey.End);
        Type("]");
        Assert.Equal("[heo]", field.Text);
    }

    [Fact]
    public void PasteInsertsAtTheCaretWithoutLineBreaks()
    {
        rig.Input.Clipboard = "CODE\r\n2024";
        rig.Click(Inside);
        Type("ab");
        Press(UIKey.Left);
        Press(UIKey.V, ctrl: true);
        // Without its line break the paste is 8 characters, put in at caret 1, which moves the
        // caret to 1 + 8 = 9.
        Assert.Equal("aCODE2024b", field.Text);
        Assert.Equal(9, field.CaretPosition);
    }

    [Fact]
    public void TheLimitHoldsForTypingAndPasting()
    {
        field.CharacterLimit = 6;
        rig.Input.Clipboard = "123456789";
        rig.Click(Inside);
        Type("ab");
        Press(UIKey.V, ctrl: true);
        // A paste that is too long is cut to the room left, 6 - 2 = 4 characters, not refused.
        // Setting Text from code is cut in the same way.
        Assert.Equal("ab1234", field.Text);
        Type("x");
        Assert.Equal("ab1234", field.Text);
        field.Text = "too long for it";
        Assert.Equal("too lo", field.Text);
    }

    [Fact]
    public void ContentTypesFilterCharacters()
    {
        field.ContentType = UIContentType.IntegerNumber;
        rig.Click(Inside);
        Type("-12a3-4.5");
        // The leading minus stays; the letter, the later minus and the point are dropped one by
        // one, and the digits around them are kept.
        Assert.Equal("-12345", field.Text);
    }

    [Fact]
    public void CopyPutsTheTextOnTheClipboard()
    {
        rig.Click(Inside);
        Type("UID123");
        // Nothing has been selected, so copy takes the whole text.
        Press(UIKey.C, ctrl: true);
        Assert.Equal("UID123", rig.Input.Clipboard);
        Assert.Equal("UID123", field.Text);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEdit()
    {
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.Subscribe(submitted.Add);
        field.OnEndEdit.Subscribe(ended.Add);
        rig.Click(Inside);
        Type("gift");
        Press(UIKey.Enter);
        Assert.Equal(new[] { "gift" }, submitted);
        Assert.Equal(new[] { "gift" }, ended);
        Assert.False(field.IsFocused);
        // Enter gave up the focus, so these characters go nowhere.
        Type("more");
        Assert.Equal("gift", field.Text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit()
    {
        rig.Click(Inside);
        rig.Click(new Vector2(900, 600));
        Assert.False(field.IsFocused);
        Assert.Null(rig.UI.FocusedField);
    }

    [Fact]
    public void ThePlaceholderShowsWhileEmpty()
    {
        Assert.True(field.Placeholder!.Enabled);
        rig.Click(Inside);
        Type("x");
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("x", field.TextLabel!.Text);
    }

    [Fact]
    public void TheCaretBlinksAtTheInsertionPoint()
    {
        rig.Click(Inside);
        Type("abc");
        var caret = field.Caret!;
        Assert.True(caret.Enabled);
        var expected = rig.Font.MeasureWidth("abc", field.TextLabel!.FontSize);
        var area = field.TextLabel.UIRect.ParentRect()!;
        rig.Frame();
        Assert.Equal(area.ScreenRect.X + expected, caret.UIRect.ScreenRect.X, 1);
        // A set of bools reaches a count of 2 when the caret was seen both on and off within the
        // 60 frames.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 60; i++)
        {
            rig.Frame();
            seen.Add(caret.Enabled);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void ClickingPutsTheCaretNearThePointer()
    {
        rig.Click(Inside);
        Type("abcdef");
        var area = field.TextLabel!.UIRect.ParentRect()!;
        // One pixel past the end of "abc", so the nearest gap is the one after the third
        // character.
        var x = area.ScreenRect.X + rig.Font.MeasureWidth("abc", field.TextLabel.FontSize) + 1;
        rig.Click(new Vector2(x, 125));
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void LongTextScrollsToKeepTheCaretInView()
    {
        rig.Click(Inside);
        Type(new string('W', 60));
        rig.Frame();
        var area = field.TextLabel!.UIRect.ParentRect()!.ScreenRect;
        var caret = field.Caret!.UIRect.ScreenRect;
        Assert.InRange(caret.X, area.X, area.XMax);
        // The label itself has moved left of the area that holds it, which brings the end of the
        // text into view.
        Assert.True(field.TextLabel.UIRect.ScreenRect.X < area.X);
    }

    [Fact]
    public void BackspaceRemovesAWholeSurrogatePair()
    {
        rig.Click(Inside);
        Type("a😀");
        // The emoji takes two UTF-16 chars, so Length is 1 + 2 = 3. Removing just one would leave
        // half a character behind.
        Assert.Equal(3, field.Text.Length);
        Press(UIKey.Backspace);
        Assert.Equal("a", field.Text);
    }
}
