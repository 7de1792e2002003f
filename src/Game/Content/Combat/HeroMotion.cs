using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Combat;

/// <summary>The hero's moving parts: the body node (torso and head), both legs and the free arm.</summary>
public sealed record HeroRig(Transform Body, Transform LegL, Transform LegR, Transform Arm);

/// <summary>Procedural motion of the hero: an idle breath, a walk cycle (legs and arm swing, bob, lean) and a recoil.</summary>
public sealed class HeroMotion : IProceduralClip
{
    public enum Kind { Idle, Walk, Recoil }

    /// <summary>Leg swing at the height of a stride, in degrees.</summary>
    public const float StrideDegrees = 32f;

    private readonly HeroRig rig;
    private readonly Kind kind;

    public HeroMotion(HeroRig rig, Kind kind)
    {
        this.rig = rig;
        this.kind = kind;
    }

    public void Sample(float normalizedTime)
    {
        var t = normalizedTime;
        switch (kind)
        {
            case Kind.Idle:
                rig.Body.LocalPosition = new Vector3(0f, 0.04f * MathF.Sin(t * MathF.Tau), 0f);
                rig.Body.LocalRotation = Quaternion.Identity;
                Swing(0f, 4f * MathF.Sin(t * MathF.Tau));
                break;
            case Kind.Walk:
                // One cycle is two steps: the body rises on each passing leg.
                var s = MathF.Sin(t * MathF.Tau);
                rig.Body.LocalPosition = new Vector3(0f, 0.06f * MathF.Abs(MathF.Cos(t * MathF.Tau)), 0f);
                rig.Body.LocalRotation = MathUtil.Euler(7f, 0f, 0f);
                Swing(StrideDegrees * s, -StrideDegrees * 0.8f * s);
                break;
            case Kind.Recoil:
                var k = MathF.Sin(t * MathF.PI);
                rig.Body.LocalRotation = MathUtil.Euler(-8f * k, 0f, 0f);
                break;
        }
    }

    public void Reset()
    {
        rig.Body.LocalPosition = Vector3.Zero;
        rig.Body.LocalRotation = Quaternion.Identity;
        Swing(0f, 0f);
    }

    private void Swing(float legs, float arm)
    {
        rig.LegL.LocalRotation = MathUtil.Euler(legs, 0f, 0f);
        rig.LegR.LocalRotation = MathUtil.Euler(-legs, 0f, 0f);
        rig.Arm.LocalRotation = MathUtil.Euler(arm, 0f, 0f);
    }
}
