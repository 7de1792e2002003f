namespace Liyuan.Game.Framework;

/// <summary>
/// The game's table of named events, one handler each, for the rare case where a service must make a screen act
/// without holding it. Registrations are never removed; registering again replaces the handler.
/// </summary>
public sealed class GlobalEvent
{
    // One table per game: the flow that runs a game (its main loop; in tests, each test's own) carries it.
    private static readonly AsyncLocal<GlobalEvent?> ins = new();

    /// <summary>Handlers by event name ("UIMain_ForcedGuide").</summary>
    public Dictionary<string, Delegate> allEventDic = new();

    /// <summary>The instance, created on first use.</summary>
    public static GlobalEvent Ins => ins.Value ??= new GlobalEvent();

    /// <summary>Stores <paramref name="callable"/> under the event's name, replacing an earlier handler.</summary>
    public void AddListen(eGlobalEvent type, Delegate callable)
    {
        ArgumentNullException.ThrowIfNull(callable);
        allEventDic[type.ToString()] = callable;
    }

    public void AddEvent(eGlobalEvent type, CallBack callback) => AddListen(type, callback);

    public void AddEvent<T>(eGlobalEvent type, CallBack<T> callback) => AddListen(type, callback);

    public void AddEvent<T, Y>(eGlobalEvent type, CallBack<T, Y> callback) => AddListen(type, callback);

    /// <summary>Runs the handler if one is registered; nothing happens otherwise.</summary>
    public void ExecutionEvent(eGlobalEvent type)
    {
        if (allEventDic.TryGetValue(type.ToString(), out var d) && d is CallBack cb) cb();
    }

    /// <summary>Runs the handler registered with the same argument type, if any.</summary>
    public void ExecutionEvent<T>(eGlobalEvent type, T arg1)
    {
        if (allEventDic.TryGetValue(type.ToString(), out var d) && d is CallBack<T> cb) cb(arg1);
    }

    /// <summary>Runs the handler registered with the same argument types, if any.</summary>
    public void ExecutionEvent<T, Y>(eGlobalEvent type, T arg1, Y arg2)
    {
        if (allEventDic.TryGetValue(type.ToString(), out var d) && d is CallBack<T, Y> cb) cb(arg1, arg2);
    }

    /// <summary>Drops the instance so a test starts from an empty table.</summary>
    internal static void Reset() => ins.Value = null;
}
