using Liyuan.Engine.Core;
using Liyuan.Engine.Time;

namespace Liyuan.Game.Framework;

/// <summary>
/// Object templates built in code and registered by asset key; loads and instantiations complete through the
/// main-thread dispatcher on a later frame, like any asynchronous asset load.
/// </summary>
public sealed class CodeTemplates : IGameAssets
{
    private readonly Dictionary<string, Template> templates = new();
    private readonly MainThreadDispatcher dispatcher;

    public CodeTemplates(MainThreadDispatcher dispatcher)
    {
        this.dispatcher = dispatcher;
    }

    /// <summary>Templates currently loaded and not released, by key.</summary>
    public int LoadedCount(string key) => templates.TryGetValue(key, out var t) ? t.Loads : 0;

    /// <summary>Registers (or replaces) the builder of <paramref name="key"/>.</summary>
    public CodeTemplates Register(string key, Func<Transform?, GameObject> build)
    {
        templates[key] = new Template(key, build);
        return this;
    }

    /// <summary>True when <paramref name="key"/> has a builder.</summary>
    public bool Has(string key) => templates.ContainsKey(key);

    /// <inheritdoc />
    public void LoadTemplate(string key, CallBack<IObjectTemplate?> done)
    {
        templates.TryGetValue(key, out var t);
        dispatcher.Post(() =>
        {
            if (t != null) t.Loads++;
            done(t);
        });
    }

    /// <inheritdoc />
    public void InstantiateAsync(string key, Transform? parent, CallBack<GameObject?> done)
    {
        templates.TryGetValue(key, out var t);
        dispatcher.Post(() =>
        {
            // The parent may have gone while the load was on its way.
            if (parent != null && parent.GameObject.IsDestroyed) parent = null;
            done(t?.Instantiate(parent));
        });
    }

    /// <inheritdoc />
    public void Release(IObjectTemplate template)
    {
        if (template is Template t && t.Loads > 0) t.Loads--;
    }

    private sealed class Template(string key, Func<Transform?, GameObject> build) : IObjectTemplate
    {
        public int Loads;

        public string Key => key;

        public GameObject Instantiate(Transform? parent) => build(parent);
    }
}
