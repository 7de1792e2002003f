using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>Puts its object into an <see cref="InstanceBatch"/> each frame instead of drawing on its own.</summary>
public sealed class BatchedMeshRenderer : Component
{
    /// <summary>Creates an unassigned renderer (set <see cref="Batch"/>).</summary>
    public BatchedMeshRenderer() { }

    /// <summary>Creates a renderer for a batch.</summary>
    public BatchedMeshRenderer(InstanceBatch batch) => Batch = batch;

    /// <summary>The batch this object is drawn with.</summary>
    public InstanceBatch? Batch { get; set; }

    /// <summary>Per-instance tint.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Switched-off renderers draw nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when drawn this frame.</summary>
    public bool IsVisible => Enabled && Batch != null && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => RenderRegistry.For(Scene).BatchedRenderers.Add(this);

    internal override void OnDestroyedInternal() => RenderRegistry.For(Scene).BatchedRenderers.Remove(this);
}
