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
    public static DateTime Now(NetWorkScript? net) =>
        net?.ServerTime ?? DateTime.SpecifyKind(DateTime.UtcNow.AddHours(8), DateTimeKind.Unspecified);
}
