namespace Liyuan.Engine.UI;

/// <summary>Direction of a filled image.</summary>
public enum UIFillMethod
{
    /// <summary>Grows sideways; origin 0 left, 1 right.</summary>
    Horizontal,
    /// <summary>Grows up or down; origin 0 bottom, 1 top.</summary>
    Vertical,
    /// <summary>A sweep round the centre; origin 0 top, 1 right, 2 bottom, 3 left.</summary>
    Radial360,
}
