using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's LocalToWorld; skipped while inactive or disabled.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Creates an empty renderer (set <see cref="Mesh"/> and <see cref="Material"/>).</summary>
    public MeshRenderer() { }

    /// <summary>Creates a renderer for a mesh and material.</summary>
    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>The mesh; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material (shared by reference).</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// The flat ground this renderer's mesh fills, as rectangles in its local space; while they fill a camera's whole
    /// view (and the material draws every pixel opaque), that camera's colour clear is left out. Empty: none.
    /// Such a ground may be drawn as its view's backdrop (see <see cref="IGraphics3D.DrawBackdrop"/>): in its triangle
    /// order without depth, so nothing of its mesh may lie under the covers, and layers on it come after what they lie on.
    /// </summary>
    public GroundCover[] Covers { get; set; } = [];

    /// <summary>Switched-off renderers draw nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when it will be drawn this frame.</summary>
    public bool IsVisible => Enabled && Mesh != null && Material != null && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => RenderRegistry.For(Scene).MeshRenderers.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).MeshRenderers.Remove(this);
}
