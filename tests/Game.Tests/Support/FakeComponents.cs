using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Support;

/// <summary>Shared record of the hooks fake services and managers saw, in call order.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();

    /// <summary>allProgramLoadDone as seen inside each hook, in call order.</summary>
    public List<bool> LoadDoneDuringHooks { get; } = new();

    public void Add(string call)
    {
        Calls.Add(call);
        if (GameLanuncher.HasInstance) LoadDoneDuringHooks.Add(GameLanuncher.Ins.allProgramLoadDone);
    }
}

/// <summary>A service recording its hooks; starts <see cref="Loads"/> loads in Init that the test completes.</summary>
public abstract class RecordingService : ServiceBase
{
    public CallLog Log { get; init; } = new();

    public int Loads { get; init; }

    private string Short => GetType().Name;

    public override void Init()
    {
        if (Loads > 0)
        {
            asyncLoadDone = false;
            maxLoadedCount = Loads;
        }
        Log.Add(Short + ".Init");
    }

    public override void OnAwake() => Log.Add(Short + ".OnAwake");

    public override void OnStart() => Log.Add(Short + ".OnStart");
}

public sealed class FakeServiceA : RecordingService;

public sealed class FakeServiceB : RecordingService;

public sealed class FakeServiceC : RecordingService;

/// <summary>A manager recording its hooks.</summary>
public abstract class RecordingManager : ManagerBase
{
    public CallLog Log { get; set; } = new();

    public int Loads { get; set; }

    private string Short => GetType().Name;

    public override void Init()
    {
        if (Loads > 0)
        {
            asyncLoadDone = false;
            maxLoadedCount = Loads;
        }
        Log.Add(Short + ".Init");
    }

    public override void OnAwake() => Log.Add(Short + ".OnAwake");

    public override void OnStart() => Log.Add(Short + ".OnStart");
}

public sealed class FakeManagerX : RecordingManager;

public sealed class FakeManagerY : RecordingManager;
