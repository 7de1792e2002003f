using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

/// <summary>
/// A small world for the area manager: three 40-unit area boxes (area 0 at the origin, area 1 north of it, area 2 east
/// of area 1), four map pieces "P_0".."P_3", a player node, and enemies made on the spot and counted.
/// </summary>
internal sealed class AreaRig
{
    public static readonly Vector3[] BoxCenters = [new(0, 0, 0), new(0, 0, 40), new(40, 0, 40)];

    public AreaManager Manager { get; private set; } = null!;

    public Transform Player { get; private set; } = null!;

    public Transform GuideArrow { get; private set; } = null!;

    /// <summary>Every enemy made, in order, with its area and slot.</summary>
    public List<(int Area, int Slot, int Id, EnemyBase Enemy)> Created { get; } = new();

    /// <summary>Builds the rig into <paramref name="scene"/>; <paramref name="pieces"/> map pieces are registered.</summary>
    public void Build(Scene scene, GameContext context, int pieces = 4)
    {
        var areaRoot = scene.CreateObject("AreaRoot");
        for (var i = 0; i < BoxCenters.Length; i++)
        {
            var box = scene.CreateObject("Area_" + i, areaRoot.Transform);
            box.Transform.Position = BoxCenters[i];
            box.AddComponent(new BoxCollider { Size = new Vector3(40, 20, 40) });
        }
        var mapRoot = scene.CreateObject("MapRoot");
        var names = new List<string>();
        for (var m = 0; m < pieces; m++)
        {
            var key = "P_" + m;
            names.Add(key);
            context.Templates!.Register(key, parent => new GameObject(key + "(Clone)", parent!));
        }
        Player = scene.CreateObject("Player").Transform;
        Player.Position = new Vector3(0, 0, -10);
        GuideArrow = scene.CreateObject("GuideArrow").Transform;
        var go = scene.CreateObject("AreaManager");
        Manager = go.AddComponent(new AreaManager
        {
            areaRoot = areaRoot.Transform,
            mapRoot = mapRoot.Transform,
            guideRoot = GuideArrow,
            mapAssetNames = names,
            playerTransform = Player,
            createEnemy = (area, slot, id, pos) =>
            {
                // A bare enemy: its own behaviour stays off, the manager only places, recycles and heals it.
                var e = new GameObject(scene, $"Enemy_{area}_{slot}").AddComponent<EnemyBase>();
                e.Enabled = false;
                e.maxHP = 100f;
                e.currentHP = 10f;
                e.Transform.Position = pos;
                Created.Add((area, slot, id, e));
                return e;
            },
        });
    }

    public int CreatedIn(int area) => Created.Count(c => c.Area == area);

    /// <summary>Live enemies held by the slots of an area.</summary>
    public int LiveIn(int area) => Manager.areaEnemeyDatas[area].Count(d => d.enemy != null);
}
