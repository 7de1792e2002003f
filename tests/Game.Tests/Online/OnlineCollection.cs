namespace Liyuan.Game.Tests.Online;

/// <summary>
/// Tests that talk to a real backend on loopback and let game time run while they wait for its replies. On a busy
/// machine the waits grow and the game's own timers (the one-second clock, the upload check, analytics) add requests
/// the tests do not expect, so these run alone, one after another, after the rest of the assembly ran in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineCollection
{
    public const string Name = "backend on loopback";
}
