using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Support;

/// <summary>Shared record of the hooks fake services and managers saw, in call order.</summary>
internal sealed class CallLog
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
internal abstract class RecordingService : ServiceBase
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

internal sealed class FakeServiceA : RecordingService;

internal sealed class FakeServiceB : RecordingService;

internal sealed class FakeServiceC : RecordingService;

/// <summary>A manager recording its hooks.</summary>
internal abstract class RecordingManager : ManagerBase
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

internal sealed class FakeManagerX : RecordingManager;

internal sealed class FakeManagerY : RecordingManager;
