using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.World;

/// <summary>
/// A one-shot effect: shown, it grows from <see cref="startScale"/> to <see cref="endScale"/> and fades out over
/// <see cref="duration"/> seconds, then hides itself (the building unlock burst).
/// </summary>
public sealed class WorldPulseEffect : Behaviour
{
    public float duration = 1.2f;
    public float startScale = 0.4f;
    public float endScale = 1.6f;
    public MeshRenderer? meshRenderer;

    private float time = -1f;
    private float baseAlpha = 1f;

    /// <summary>True while the effect plays.</summary>
    public bool IsPlaying => time >= 0f;

    /// <summary>Plays the effect from the start.</summary>
    public void Play()
    {
        if (meshRenderer?.Material is { } m && time < 0f) baseAlpha = m.Alpha;
        time = 0f;
        GameObject.SetActive(true);
        Apply(0f);
    }

    protected override void Update()
    {
        if (time < 0f) return;
        time += Time.DeltaTime;
        var t = MathF.Min(1f, time / duration);
        Apply(t);
        if (t < 1f) return;
        time = -1f;
        if (meshRenderer?.Material is { } m) m.Alpha = baseAlpha;
        GameObject.SetActive(false);
    }

    private void Apply(float t)
    {
        var ease = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * ease);
        if (meshRenderer?.Material is { } m) m.Alpha = baseAlpha * (1f - t);
    }
}
