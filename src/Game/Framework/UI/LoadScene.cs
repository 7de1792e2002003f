using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// Component of a start scene: when created it loads the main scene (builds the game's scene on the same host), and
/// when destroyed it unloads what it loaded.
/// </summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>Name of the scene loaded.</summary>
    public const string MainScene = "MainScene";

    /// <summary>Builds the main scene and returns its root objects; set before the component wakes.</summary>
    public Func<IReadOnlyList<GameObject>>? load;

    private IReadOnlyList<GameObject>? loaded;

    /// <summary>The root objects of the loaded scene, until it is unloaded.</summary>
    public IReadOnlyList<GameObject>? Loaded => loaded;

    protected override void Awake() => loaded = load?.Invoke();

    protected override void OnDestroy()
    {
        if (loaded == null) return;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (!loaded[i].IsDestroyed) Scene.Destroy(loaded[i]);
        }
        loaded = null;
    }
}
