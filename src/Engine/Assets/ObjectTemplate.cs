using Liyuan.Engine.Core;

namespace Liyuan.Engine.Assets;

/// <summary>A loaded object template: builds new instances of what its key names, at once, on the main thread.</summary>
public sealed class ObjectTemplate
{
    private readonly Scene scene;
    private readonly Func<Scene, Transform?, GameObject> builder;

    internal ObjectTemplate(string key, Scene scene, Func<Scene, Transform?, GameObject> builder)
    {
        Key = key;
        this.scene = scene;
        this.builder = builder;
    }

    /// <summary>Asset key.</summary>
    public string Key { get; }

    /// <summary>
    /// Builds an instance under <paramref name="parent"/> (a root object when null or when the parent was destroyed).
    /// The instance is placed at the parent's origin and named after the key unless the builder named it.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        if (parent != null && parent.GameObject.IsDestroyed) parent = null;
        var obj = builder(scene, parent) ?? throw new InvalidOperationException($"template {Key} built nothing");
        if (parent != null && obj.Transform.Parent != parent) obj.Transform.SetParent(parent, false);
        return obj;
    }
}
