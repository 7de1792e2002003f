using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>Registry look-ups that yield null, without an error line, for a part not in the game yet.</summary>
internal static class Registry
{
    public static T? Service<T>() where T : ServiceBase =>
        GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetService<T>(out var s) ? s : null;

    public static T? Manager<T>() where T : ManagerBase =>
        GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<T>(out var m) ? m : null;
}
