using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework;

/// <summary>
/// The asynchronous asset operations the framework uses: templates by key (pools keep one loaded and make copies;
/// panels and the network mask are instantiated by key). Completions run on the main thread on a later frame.
/// </summary>
public interface IGameAssets
{
    /// <summary>Loads the template named <paramref name="key"/>; <paramref name="done"/> gets null when there is none.</summary>
    void LoadTemplate(string key, CallBack<IObjectTemplate?> done);

    /// <summary>Creates an instance of <paramref name="key"/> under <paramref name="parent"/>; null when there is none.</summary>
    void InstantiateAsync(string key, Transform? parent, CallBack<GameObject?> done);

    /// <summary>Gives a loaded template back.</summary>
    void Release(IObjectTemplate template);
}
