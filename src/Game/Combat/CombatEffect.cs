using Liyuan.Engine.Core;

namespace Liyuan.Game.Combat;

/// <summary>
/// A short visual effect (muzzle flash, level-up burst, healing glow): shows its object while playing and hides it
/// after <see cref="duration"/> seconds, or stays on until stopped when <see cref="loop"/> is set.
/// </summary>
public sealed class CombatEffect : Behaviour
{
    public float duration = 0.15f;
    public bool loop;
    private float left;

    /// <summary>Times the effect was started; read by tests and the fight probe.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The effect is showing.</summary>
    public bool IsPlaying => GameObject.ActiveSelf;

    /// <summary>Starts the effect from its beginning.</summary>
    public void Play()
    {
        PlayCount++;
        left = duration;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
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
        if (left <= 0f) Stop();
    }
}
