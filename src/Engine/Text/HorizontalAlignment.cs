namespace Liyuan.Engine.Text;

/// <summary>Horizontal placement of each line inside the text box.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
