using System.Text.Json;

namespace Liyuan.Game.Combat;

/// <summary>A row of "EnemyChestConfig" as stored; a "rewards" cell, if any, is replaced by the ids of "dropId".</summary>
public sealed class EnemyChestConfigJson
{
    public int id;
    public string name = "";
    public string dropId = "";
    /// <summary>Accepted in any form and not read.</summary>
    public JsonElement? rewards;
}
