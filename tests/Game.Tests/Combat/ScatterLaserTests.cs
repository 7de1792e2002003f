/*
 * Checks the scatter laser effect and the marker lines that announce it: where beams end, how they
 * fan out, and what state the effect is left in. Fire takes the effect from the pool, and its
 * beams are already laid when the call returns, so most tests read the lines without running a
 * frame. Walls therefore have to be in place, and known to the physics, before firing.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class ScatterLaserTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Assert.Single both checks and returns the effect, so a second call while the first is still
    /// active would fail here.
    /// </summary>
    private ScatterLaser Fire(float angle, float count)
    {
        game.Pools.SetScatterLaserEffect(new Vector3(0f, 0f, 0f), Vector3.UnitZ, angle, count);
        return Assert.Single(game.Active<ScatterLaser>("ScatterLaserEffect"));
    }

    /// <summary>
    /// The wall is 1 thick, so its near face lies half a unit before z. The transforms are synced
    /// by hand because the rays are cast before a frame could do it.
    /// </summary>
    private GameObject WallAt(float z, int layer)
    {
        var w = game.Wall(new Vector3(0f, 1f, z), new Vector3(20f, 2f, 1f));
        w.Layer = layer;
        game.Physics.SyncTransforms();
        return w;
    }

    /// <summary>
    /// A wall centred at 6 stops the beam at 5.5 only when it is on the wall layer; on the default
    /// layer the beam goes through it to MaxLength. The spark sits at the far end in both cases.
    /// </summary>
    [Theory]
    [InlineData(CombatLayers.Wall, 5.5f)]
    [InlineData(CombatLayers.Default, ScatterLaser.MaxLength)]
    public void ABeamEndsAtTheFirstWallWithASparkThereOrRunsItsFullLength(int wallLayer, float expectedLength)
    {
        WallAt(6f, wallLayer);
        var laser = Fire(0f, 1f);
        var line = laser.lasers[0];
        Assert.True(line.Enabled);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), line.GetPosition(0));
        Assert.Equal(expectedLength, Vector3.Distance(line.GetPosition(0), line.GetPosition(1)), 2);
        Assert.True(laser.laserParticles[0].IsPlaying);
        Assert.Equal(line.GetPosition(1), laser.laserParticles[0].Transform.Position);
    }

    [Fact]
    public void BeamsSpreadByTheFanRuleAndTheRestStayDark()
    {
        var laser = Fire(90f, 3f);
        // Three beams over 90 degrees leave two gaps of 45, starting from minus half the angle.
        var expected = new[] { -45f, 0f, 45f };
        for (var i = 0; i < laser.lasers.Count; i++)
        {
            var line = laser.lasers[i];
            Assert.Equal(i < 3, line.Enabled);
            Assert.Equal(i < 3, laser.laserParticles[i].IsPlaying);
            // Dark lines have no direction to measure.
            if (i >= 3) continue;
            var dir = line.GetPosition(1) - line.GetPosition(0);
            Assert.Equal(expected[i], MathUtil.SignedAngle(Vector3.UnitZ, dir, Vector3.UnitY), 2);
        }
    }

    [Fact]
    public void TheTextureScrollsBackwardAndWrapsAndTheEffectEndsCollapsed()
    {
        var laser = Fire(60f, 2f);
        var mat = laser.scatterLaserMaterial!;
        // Starting just short of −10 makes one frame cross the wrap: −9.99 − 3/60 = −10.04, and
        // adding 10 gives −0.04.
        mat.TextureOffset = new Vector2(-9.99f, 0f);
        game.Game.Frames(1);
        var x = mat.TextureOffset.X;
        Assert.InRange(x, -0.1f, 0f);
        Assert.Equal(-9.99f - 3f / 60f + 10f, x, 3);
        game.Game.Seconds(1);
        // The effect goes back to the pool with its end points at zero and its sparks stopped, so
        // the next user does not start with old beams.
        Assert.False(laser.GameObject.ActiveSelf);
        Assert.All(laser.lasers, l => Assert.Equal(Vector3.Zero, l.GetPosition(1)));
        Assert.All(laser.laserParticles, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void AWallOnTheWallLayerAlsoCutsTheMarkerLinesOfAFan()
    {
        WallAt(6f, CombatLayers.Wall);
        var ind = game.Pools.GetScatterLinesIndicators()!;
        // Origin and direction are set by Init, and the lines are laid out from them afterwards.
        // The 5 s duration keeps the marker alive for the check.
        ind.Init(Vector3.Zero, Vector3.UnitZ, 5f, null);
        ind.SetScatterLinesIndicators(30f, 3f);
        // Of three lines over 30 degrees, index 1 points straight ahead. Its Z scale is its
        // length, cut at the wall's near face: 6 − 0.5.
        Assert.Equal(5.5f, ind.arrowRoots[1].LocalScale.Z, 2);
    }
}
