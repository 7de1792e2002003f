namespace Liyuan.Engine.Rendering;

/// <summary>Opaque id of a texture owned by the graphics backend; 0 means none.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
