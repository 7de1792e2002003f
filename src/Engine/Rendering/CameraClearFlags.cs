namespace Liyuan.Engine.Rendering;

/// <summary>What to clear before a camera draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth.</summary>
    SolidColor,
    /// <summary>Depth only (draws over what is there).</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}
