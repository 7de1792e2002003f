using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework;

/// <summary>
/// A scene object owning things in the world or on screen, with the same load accounting and hooks as a service.
/// </summary>
public abstract class ManagerBase : Behaviour
{
    /// <summary>True when every asynchronous load started in Init has finished.</summary>
    public bool asyncLoadDone = true;

    /// <summary>Asynchronous loads finished so far; never reset.</summary>
    public int loadedCount;

    /// <summary>Asynchronous loads started in Init.</summary>
    public int maxLoadedCount;

    /// <summary>Creates change streams and starts asynchronous loads.</summary>
    public virtual void Init() { }

    /// <summary>Runs once every component has loaded, after every service's hooks.</summary>
    public virtual void OnAwake() { }

    /// <summary>Runs after every manager's OnAwake.</summary>
    public virtual void OnStart() { }

    /// <summary>Counts one finished asynchronous load.</summary>
    public void CheckAsyncLoadDone()
    {
        loadedCount++;
        if (loadedCount >= maxLoadedCount) asyncLoadDone = true;
    }
}
