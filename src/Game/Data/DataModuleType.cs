namespace Liyuan.Game.Data;

/// <summary>
/// The five saved data modules. The names are also the module names the backend knows ("user", "game", ...).
/// </summary>
public enum DataModuleType
{
    /// <summary>The player profile, owned by <see cref="UserDataServices"/>.</summary>
    user = 0,

    /// <summary>Ad counters and unlocks, owned by <see cref="GameServices"/>.</summary>
    game = 1,

    /// <summary>The shop's module.</summary>
    shop = 2,

    /// <summary>The task module.</summary>
    task = 3,

    /// <summary>The pet module.</summary>
    pet = 4,

    /// <summary>Number of modules; not a module.</summary>
    Count = 5,
}
