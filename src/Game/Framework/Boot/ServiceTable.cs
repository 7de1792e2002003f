namespace Liyuan.Game.Framework;

/// <summary>
/// The services in creation order, which is also the order of their OnAwake and OnStart. A service joins the game by
/// giving its row a factory, keeping its place.
/// </summary>
public static class ServiceTable
{
    /// <summary>A fresh copy of the game's table.</summary>
    public static List<ServiceRegistration> CreateDefault() =>
    [
        new(nameof(AssetServices), static () => new AssetServices()),
        new("AreaServices", static () => new World.AreaServices()),
        new("EnemyServices", static () => new Combat.EnemyServices()),
        new("GameServices", static () => new Data.GameServices()),
        new("ItemServices", static () => new Items.ItemServices()),
        new("PetServices", static () => new Pets.PetServices()),
        new("ShopServices", static () => new Meta.ShopServices()),
        new("SkillServices", static () => new Combat.SkillServices()),
        new("TaskServices", static () => new Meta.TaskServices()),
        new("UserDataServices", static () => new Data.UserDataServices()),
        new(nameof(InputService), static () => new InputService()),
    ];
}
