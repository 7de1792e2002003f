/*
 * Poses a creature's body node by formula, one instance per node and kind of motion. Sample writes
 * an absolute pose for a time from 0 to 1, and Reset restores the rest pose. Lunge leaves scale,
 * Flinch position and Fall both untouched, so a value left by an earlier clip stays until another
 * clip or Reset writes it.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Combat;

/// <summary>Procedural motion of a creature's body node: idle bob, attack lunge, hit flinch, death fall.</summary>
public sealed class CreatureMotion : IProceduralClip
{
    public enum Kind { Idle, Lunge, Flinch, Fall }

    private readonly Transform body;
    private readonly Kind kind;

    public CreatureMotion(Transform body, Kind kind)
    {
        this.body = body;
        this.kind = kind;
    }

    public void Sample(float normalizedTime)
    {
        var t = normalizedTime;
        switch (kind)
        {
            case Kind.Idle:
                body.LocalPosition = new Vector3(0f, 0.06f * MathF.Sin(t * MathF.Tau), 0f);
                body.LocalRotation = Quaternion.Identity;
                body.LocalScale = Vector3.One;
                break;
            case Kind.Lunge:
                // Half a sine wave: 0 at both ends and 1 at t = 0.5, so the lunge returns to its
                // start.
                var k = MathF.Sin(t * MathF.PI);
                body.LocalPosition = new Vector3(0f, 0f, 0.35f * k);
                body.LocalRotation = MathUtil.Euler(18f * k, 0f, 0f);
                break;
            case Kind.Flinch:
                var f = MathF.Sin(t * MathF.PI);
                body.LocalRotation = MathUtil.Euler(-14f * f, 0f, 0f);
                body.LocalScale = new Vector3(1f + 0.1f * f, 1f - 0.1f * f, 1f + 0.1f * f);
                break;
            case Kind.Fall:
                // The turn is complete at t = 2/3; the body then lies at 85 degrees.
                body.LocalRotation = MathUtil.Euler(0f, 0f, 85f * MathF.Min(t * 1.5f, 1f));
                break;
        }
    }

    public void Reset()
    {
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        body.LocalScale = Vector3.One;
    }
}
