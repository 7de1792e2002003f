using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework;

/// <summary>
/// Object templates built in code, registered by asset key in the engine's asset registry. Registering a key again
/// replaces its builder. Loads and instantiations complete on the main thread on a later frame, like every asset load.
/// </summary>
public sealed class CodeTemplates : IGameAssets
{
    private readonly Dictionary<string, Func<Transform?, GameObject>> builders = new(StringComparer.Ordinal);

    public CodeTemplates(AssetService registry)
    {
        Registry = registry;
    }

    /// <summary>The engine registry the templates live in.</summary>
    public AssetService Registry { get; }

    /// <summary>Handles currently holding <paramref name="key"/>.</summary>
    public int RefCount(string key) => Registry.RefCount(key);

    /// <summary>Registers (or replaces) the builder of <paramref name="key"/>.</summary>
    public CodeTemplates Register(string key, Func<Transform?, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var known = builders.ContainsKey(key);
        builders[key] = build;
        // The registry keeps one entry per key; it asks for the current builder each time it builds.
        if (!known) Registry.RegisterTemplate(key, (_, parent) => builders[key](parent));
        return this;
    }

    /// <summary>True when <paramref name="key"/> names a registered asset.</summary>
    public bool Has(string key) => builders.ContainsKey(key) || Registry.Contains(key);

    /// <inheritdoc />
    public void LoadTemplate(string key, CallBack<IObjectTemplate?> done) =>
        Registry.LoadTemplateAsync(key, h => done(h.Status == AssetStatus.Succeeded ? new Loaded(h) : null));

    /// <inheritdoc />
    public void InstantiateAsync(string key, Transform? parent, CallBack<GameObject?> done) =>
        Registry.InstantiateAsync(key, parent, h => done(h.Status == AssetStatus.Succeeded ? h.Result : null));

    /// <inheritdoc />
    public void Release(IObjectTemplate template)
    {
        if (template is Loaded l) l.Handle.Release();
    }

    private sealed class Loaded(AssetHandle<ObjectTemplate> handle) : IObjectTemplate
    {
        public AssetHandle<ObjectTemplate> Handle => handle;

        public string Key => handle.Key;

        public GameObject Instantiate(Transform? parent) => handle.Result!.Instantiate(parent);
    }
}
