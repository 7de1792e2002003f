using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>
/// Plain text with its colour runs, the result of <see cref="RichTextParser.Parse(ReadOnlySpan{char}, bool, ParsedText)"/>.
/// Buffers are reused between parses, so keep one instance per label.
/// </summary>
public sealed class ParsedText
{
    private char[] chars = new char[16];
    private int[] sourceIndex = new int[16];
    private readonly List<RichTextRun> runs = new();

    /// <summary>Number of plain characters (UTF-16 units).</summary>
    public int Length { get; private set; }

    /// <summary>The plain characters.</summary>
    public ReadOnlySpan<char> Plain => chars.AsSpan(0, Length);

    /// <summary>Colour runs covering the whole plain text, in order; neighbours never share a colour.</summary>
    public IReadOnlyList<RichTextRun> Runs => runs;

    /// <summary>Index in the source string of plain character <paramref name="plainIndex"/>.</summary>
    public int SourceIndex(int plainIndex) => sourceIndex[plainIndex];

    /// <summary>The plain text as a string (allocates; for tests and tools).</summary>
    public override string ToString() => new(Plain);

    internal void Clear()
    {
        Length = 0;
        runs.Clear();
    }

    internal void Append(char c, int source, bool hasColor, Color color)
    {
        if (Length == chars.Length)
        {
            Array.Resize(ref chars, chars.Length * 2);
            Array.Resize(ref sourceIndex, sourceIndex.Length * 2);
        }
        var last = runs.Count - 1;
        if (last >= 0 && runs[last].HasColor == hasColor && (!hasColor || runs[last].Color == color))
        {
            runs[last] = runs[last] with { Length = runs[last].Length + 1 };
        }
        else
        {
            runs.Add(new RichTextRun(Length, 1, hasColor ? color : default, hasColor));
        }
        chars[Length] = c;
        sourceIndex[Length] = source;
        Length++;
    }
}
