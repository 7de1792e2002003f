namespace Liyuan.Engine.Text;

/// <summary>Vertical placement of the block of lines inside the text box.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
