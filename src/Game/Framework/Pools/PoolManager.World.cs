using System.Numerics;
using Liyuan.Game.World;

namespace Liyuan.Game.Framework;

public sealed partial class PoolManager
{
    public const string WorldChestKey = "WorldChest";

    /// <summary>A world chest for monster <paramref name="enemyID"/>, initialised and then placed on the ground at <paramref name="position"/>.</summary>
    public WorldChest? SetWorldChest(Vector3 position, int enemyID)
    {
        var obj = NextThing(WorldChestKey);
        var chest = obj?.GetComponent<WorldChest>();
        if (chest == null) return null;
        chest.Init(enemyID);
        obj!.Transform.Position = new Vector3(position.X, 0f, position.Z);
        return chest;
    }
}
