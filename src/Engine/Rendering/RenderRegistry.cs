using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// The drawable components of one scene. Components register themselves when attached and leave when destroyed;
/// the renderer skips the inactive ones, so activation changes cost nothing here.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The registry of a scene (created on first use and kept as the scene's render feature).</summary>
    public static RenderRegistry For(Scene scene)
    {
        var r = scene.GetFeature<RenderRegistry>();
        if (r != null) return r;
        r = new RenderRegistry();
        scene.SetFeature(r);
        return r;
    }

    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<LineRenderer> Lines = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<Billboard> Billboards = new();
    internal readonly List<WorldOverlay> Overlays = new();
    internal readonly List<BatchedMeshRenderer> BatchedRenderers = new();
    internal readonly List<InstanceBatch> Batches = new();

    /// <summary>Mesh renderers registered (active or not).</summary>
    public int MeshRendererCount => MeshRenderers.Count;

    /// <summary>Instance batches made in the scene so far (each holds its whole capacity of vertices).</summary>
    public int BatchCount => Batches.Count;

    /// <summary>The active camera tagged "MainCamera", else the first active screen camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (!c.IsActiveAndEnabled || c.TargetTexture != null) continue;
                if (c.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void AddBatch(InstanceBatch batch)
    {
        if (!Batches.Contains(batch)) Batches.Add(batch);
    }
}
