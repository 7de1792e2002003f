using Liyuan.Game.Framework;
using Liyuan.Game.Online;

namespace Liyuan.Game.Data;

/// <summary>Finds the backend client in the scene and reads the server clock from it.</summary>
internal static class ServerClock
{
    /// <summary>The backend client of the launcher's scene, or null when the scene has none.</summary>
    public static NetWorkScript? FindNet(GameLanuncher launcher) =>
        launcher.Context.Scene.FindObjectOfType<NetWorkScript>(includeInactive: true);

    /// <summary>Server time; without a backend client the device clock in UTC+8, which is what the server keeps.</summary>
    public static DateTime Now(NetWorkScript? net, TimeProvider clock) => net?.ServerTime ?? DeviceTime(clock);

    /// <summary>Server time of the launcher's backend client, or the host's clock in UTC+8 without one.</summary>
    public static DateTime Now(GameLanuncher launcher) => Now(FindNet(launcher), launcher.Context.Host.TimeProvider);

    /// <summary><paramref name="clock"/>'s time in UTC+8 (the server's zone), without a kind like the server's times.</summary>
    public static DateTime DeviceTime(TimeProvider clock) =>
        DateTime.SpecifyKind(clock.GetUtcNow().UtcDateTime.AddHours(8), DateTimeKind.Unspecified);
}
