namespace Liyuan.Game.Framework;

/// <summary>
/// A plain object owning data and rules. The launcher creates it, calls <see cref="Init"/>, waits for its
/// asynchronous loads, then calls <see cref="OnAwake"/> and <see cref="OnStart"/>.
/// </summary>
public abstract class ServiceBase
{
    /// <summary>True when every asynchronous load started in Init has finished.</summary>
    public bool asyncLoadDone = true;

    /// <summary>Asynchronous loads finished so far; never reset.</summary>
    public int loadedCount;

    /// <summary>Asynchronous loads started in Init.</summary>
    public int maxLoadedCount;

    /// <summary>Creates change streams and starts asynchronous loads.</summary>
    public virtual void Init() { }

    /// <summary>Runs once every component has loaded.</summary>
    public virtual void OnAwake() { }

    /// <summary>Runs after every service's OnAwake; look up other components here.</summary>
    public virtual void OnStart() { }

    /// <summary>
    /// Runs when the launcher that owns the service is destroyed: complete and dispose its change streams and stop its
    /// timers, so nothing keeps its subscribers alive or ticks into a game that is gone.
    /// </summary>
    public virtual void OnDestroy() { }

    /// <summary>Counts one finished asynchronous load.</summary>
    public void CheckAsyncLoadDone()
    {
        loadedCount++;
        if (loadedCount >= maxLoadedCount) asyncLoadDone = true;
    }
}
