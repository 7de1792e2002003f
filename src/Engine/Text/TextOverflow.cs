namespace Liyuan.Engine.Text;

/// <summary>What happens to lines that do not fit the box height (and, without wrapping, to a too-long line).</summary>
public enum TextOverflow
{
    /// <summary>Everything is laid out; text may spill out of the box.</summary>
    Overflow,
    /// <summary>Lines that do not fit the height are dropped (the first line always stays).</summary>
    Truncate,
    /// <summary>Like <see cref="Truncate"/>, and the last kept line ends with "…" when anything was cut.</summary>
    Ellipsis,
}
