namespace Liyuan.Engine.Rendering;

/// <summary>
/// An off-screen image a camera draws into (the character preview); <see cref="Texture"/> is drawn by the UI like any
/// texture (the backend takes care of the target's flipped rows).
/// </summary>
public sealed class RenderTarget
{
    internal RenderTarget(int width, int height, TextureHandle texture)
    {
        Width = width;
        Height = height;
        Texture = texture;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The colour texture, for drawing the result.</summary>
    public TextureHandle Texture { get; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Backend-specific data.</summary>
    internal object? BackendData { get; set; }
}
