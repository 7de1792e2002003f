using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Combat;

/// <summary>
/// A short visual effect (muzzle flash, level-up burst, healing glow): shows its object while playing and hides it
/// after <see cref="duration"/> seconds, or stays on until stopped when <see cref="loop"/> is set. A timed effect may
/// also grow, rise, spin and fade over its life, so a burst reads as a burst rather than a shape blinking on.
/// </summary>
public sealed class CombatEffect : Behaviour
{
    public float duration = 0.15f;
    public bool loop;
    /// <summary>Scale at the start and at the end of the life (times the object's own scale).</summary>
    public float growFrom = 1f, growTo = 1f;
    /// <summary>Units risen over the whole life.</summary>
    public float rise;
    /// <summary>Degrees turned per second about the vertical axis.</summary>
    public float spin;
    /// <summary>Fades the material's alpha out toward the end (the material must be this effect's own).</summary>
    public Material? fadeMaterial;
    private float left;
    private bool captured;
    private Vector3 baseScale, basePosition;
    private float baseAlpha = 1f;

    /// <summary>Times the effect was started; read by tests and the fight probe.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The effect is showing.</summary>
    public bool IsPlaying => GameObject.ActiveSelf;

    /// <summary>How far through its life the effect is (0 at the start, 1 at the end; 0 for a looping one).</summary>
    public float Progress => loop || duration <= 0f ? 0f : Math.Clamp(1f - left / duration, 0f, 1f);

    /// <summary>Starts the effect from its beginning.</summary>
    public void Play()
    {
        if (!captured)
        {
            captured = true;
            baseScale = Transform.LocalScale;
            basePosition = Transform.LocalPosition;
            if (fadeMaterial != null) baseAlpha = fadeMaterial.Alpha;
        }
        PlayCount++;
        left = duration;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Pose();
    }

    /// <summary>Stops and hides it.</summary>
    public void Stop()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (loop) return;
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            Stop();
            return;
        }
        Pose();
    }

    private void Pose()
    {
        if (!captured || loop) return;
        var t = Progress;
        if (growFrom != 1f || growTo != 1f)
        {
            // Eases out: the burst is quick at first and settles.
            var e = 1f - (1f - t) * (1f - t);
            Transform.LocalScale = baseScale * (growFrom + (growTo - growFrom) * e);
        }
        if (rise != 0f) Transform.LocalPosition = basePosition + new Vector3(0f, rise * t, 0f);
        if (spin != 0f) Transform.LocalRotation = MathUtil.Euler(0f, spin * t * duration, 0f);
        if (fadeMaterial != null) fadeMaterial.Alpha = baseAlpha * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
    }
}
