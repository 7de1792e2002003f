using Liyuan.Engine.Core;
using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Online;

/// <summary>
/// The backend client. This part holds what the data modules need at start: the server copies of the modules,
/// the device store, the server clock, and the choice of where each module comes from.
/// </summary>
public partial class NetWorkScript : Behaviour
{
    /// <summary>Set when the server sent a copy of the last module read (the server-data flag).</summary>
    public bool hasNetData;

    /// <summary>The last text known to be on the server for each module; "" when the server has none.</summary>
    public readonly Dictionary<DataModuleType, string> allNetDataJsonDic = new();

    // Until the login sets the server clock, the device clock in UTC+8 stands in for it (the system's until Init
    // has the host's), and the last upload is taken as now, so time-away rules see no time away rather than centuries.
    private DateTime serverTime = ServerClock.DeviceTime(TimeProvider.System);
    private bool serverTimeSet;
    private DateTime serverToDay;
    private DateTime dataUpdateTime;
    private readonly Subject<bool> netDaysChange = new();

    /// <summary>Creates the client with its clock at the device's time in UTC+8.</summary>
    public NetWorkScript()
    {
        serverToDay = serverTime.Date;
        dataUpdateTime = serverTime;
    }

    /// <summary>The device's key-value store; modules are read from it when the server has no copy.</summary>
    public IKeyValueStore? LocalStore { get; set; }

    /// <summary>Where this client writes its log lines.</summary>
    public ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>The server's wall-clock time (UTC+8); every daily rule of the game reads it.</summary>
    public DateTime ServerTime => serverTime;

    /// <summary>Midnight of <see cref="ServerTime"/>'s date.</summary>
    public DateTime ServerToDay => serverToDay;

    /// <summary>Time of the last upload of the modules.</summary>
    public DateTime DataUpdateTime => dataUpdateTime;

    /// <summary>Day changes of the server clock, for the daily rules.</summary>
    public Observable<bool> SubDaysChanged() => netDaysChange;

    /// <summary>Sets the server clock (login reply, world-time refresh, tests) and the day with it.</summary>
    public void SetServerTime(DateTime time)
    {
        serverTimeSet = true;
        serverTime = time;
        serverToDay = time.Date;
    }

    /// <summary>Sets the time of the last upload (read back from the local login record, or after an upload).</summary>
    public void SetDataUpdateTime(DateTime time) => dataUpdateTime = time;

    /// <summary>
    /// Chooses the source of one module and runs exactly one callback before returning: the server copy when the
    /// server-data flag is set and the copy is longer than one character, else the device copy under
    /// <paramref name="prefs"/>, else a new record.
    /// </summary>
    public void SetData(string prefs, DataModuleType module, CallBack<string> setDataCallBack, CallBack newDataCallBack)
    {
        ArgumentNullException.ThrowIfNull(setDataCallBack);
        ArgumentNullException.ThrowIfNull(newDataCallBack);
        // A device copy changed since the server acknowledged it, on the revision the server still holds, is the
        // newer save: an older server copy must not replace it.
        if (hasNetData && allNetDataJsonDic.TryGetValue(module, out var server) && server is { Length: > 1 } && !DeviceCopyIsNewer(module))
        {
            setDataCallBack(server);
            return;
        }

        if (LocalStore is { } store && store.HasKey(prefs))
        {
            setDataCallBack(store.GetString(prefs));
            return;
        }

        newDataCallBack();
    }
}
