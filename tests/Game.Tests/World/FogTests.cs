/*
 * Checks the fog objects that AreaManager keeps in the scene while the player pays for areas. A
 * payment raises areaFogUnlockIndex, moves the marker to the next fog, frees the way and starts
 * the fade; only when the fade time is over does the old object go and nextFog become currentFog.
 * The tests pay by a click on the marker or straight through the service, step the game clock past
 * the fade, and count the objects left in the scene.
 */
using System.Numerics;
using Liyuan.Engine.Physics;
using Liyuan.Game.Data;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

public sealed class FogTests
{
    /// <summary>
    /// Searches from the scene roots rather than from the manager's fields, so a fog the manager no
    /// longer refers to is still counted.
    /// </summary>
    private static int FogObjects(ProgressRig rig) =>
        rig.Game.Scene.Roots.Sum(r => CountNamed(r.Transform, "mist_"));

    private static int CountNamed(Liyuan.Engine.Core.Transform t, string prefix)
    {
        // Destroyed objects do not count, but inactive ones do, so a fog that is merely hidden
        // still shows up as left over.
        var n = t.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal) && !t.GameObject.IsDestroyed ? 1 : 0;
        for (var i = 0; i < t.ChildCount; i++) n += CountNamed(t.GetChild(i), prefix);
        return n;
    }

    [Fact]
    public void FogsArePaidInOrderTheMarkerFollowsThemAndLeavesAfterTheLast()
    {
        using var rig = new ProgressRig(withAreas: true);
        var areas = rig.Areas!;
        var user = rig.World.User;
        Assert.Equal(("mist_02", "mist_03"), (areas.currentFog?.Name, areas.nextFog?.Name));
        var marker = areas.areaFogUnlockRoot!;
        Assert.Equal("解锁区域500", marker.ShownText);
        Assert.Equal(areas.currentFog!.Transform.Find("UnlockPosition")!.Position, marker.Transform.Position);
        // Kept in a local because currentFog will point to another fog after the fade.
        var edge = areas.currentFog.Transform.Find("Edge")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(edge.Enabled);

        // Short of gold: the message, and nothing changes.
        rig.StandAt(marker.Transform.Position + new Vector3(0, 0, -3));
        rig.Click(marker.unlockButton!.GameObject);
        Assert.Equal("金币不足", rig.LastMessage());
        Assert.Equal(1, rig.World.Games.GameData.areaFogUnlockIndex);
        Assert.Equal("mist_02", areas.currentFog!.Name);

        // The player starts with no gold, so 2600 less the price of 500 leaves 2100.
        Assert.True(user.AddorSubResource(UserDataServices.GoldId, 2600));
        rig.Click(marker.unlockButton.GameObject);
        Assert.Equal(2100, user.CurrentMoney);
        Assert.Equal(2, rig.World.Games.GameData.areaFogUnlockIndex);
        Assert.Equal("解锁区域2.00K", marker.ShownText);
        // The marker moves on at the payment, while the paid fog is still currentFog and fading.
        Assert.Equal(areas.nextFog!.Transform.Find("UnlockPosition")!.Position, marker.Transform.Position);
        // The way is free at once; the veil fades for the fade time and then goes.
        Assert.False(edge.Enabled);
        Assert.Equal(AreaManager.FogShutState, areas.currentFogAnimator!.CurrentStateName);
        // Half a second before the end the fog still stands; the next 0.7 s pass the end by 0.2 s.
        rig.Game.Seconds(areas.fogFadeoutTime - 0.5);
        Assert.Equal("mist_02", areas.currentFog!.Name);
        rig.Game.Seconds(0.7);
        Assert.Equal("mist_03", areas.currentFog!.Name);
        Assert.Null(areas.nextFog);
        Assert.Equal(1, FogObjects(rig));

        rig.StandAt(marker.Transform.Position + new Vector3(0, 0, -3));
        rig.Click(marker.unlockButton.GameObject);
        Assert.Equal(100, user.CurrentMoney);
        Assert.Equal(3, rig.World.Games.GameData.areaFogUnlockIndex);
        // After the last payment the marker goes at once and does not wait for the fade.
        Assert.Null(areas.areaFogUnlockRoot);
        Assert.True(marker.IsDestroyed);
        rig.Game.Seconds(areas.fogFadeoutTime + 0.2);
        Assert.Null(areas.currentFog);
        Assert.Equal(0, FogObjects(rig));
    }

    [Fact]
    public void ASecondPaymentDuringAFadeLeavesNoPaidFogStanding()
    {
        using var rig = new ProgressRig(withAreas: true);
        var areas = rig.Areas!;
        // Exactly the two prices together, 500 + 2000.
        Assert.True(rig.World.User.AddorSubResource(UserDataServices.GoldId, 2500));
        Assert.True(rig.World.Areas.AreaFogUnlock());
        // The second payment must fall inside the first fade, when the first fog has not yet been
        // replaced by the next.
        rig.Game.Seconds(0.5);
        Assert.True(rig.World.Areas.AreaFogUnlock());
        // The wait is measured from the second payment, so both fades are over by then.
        rig.Game.Seconds(areas.fogFadeoutTime + 0.2);
        Assert.Equal(0, FogObjects(rig));
        Assert.Null(areas.currentFog);
        Assert.Null(areas.nextFog);
    }
}
