using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>A stretch of plain text (after tags are removed) drawn in one colour; without a colour it uses the label's.</summary>
public readonly record struct RichTextRun(int Start, int Length, Color Color, bool HasColor)
{
    /// <summary>One past the last character.</summary>
    public int End => Start + Length;
}
