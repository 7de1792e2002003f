namespace Liyuan.Engine.Audio;

/// <summary>
/// Fills an <see cref="AudioClipRegistry"/> with clips built from code, so that no recorded audio has to ship:
/// <c>bank.Add("coin", s => SoundRecipes.Coin(s))</c>.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Creates a bank writing into <paramref name="registry"/> with <paramref name="synthesizer"/>.</summary>
    public SoundBank(AudioClipRegistry registry, Synthesizer synthesizer)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(synthesizer);
        Registry = registry;
        Synthesizer = synthesizer;
    }

    /// <summary>Where the clips go.</summary>
    public AudioClipRegistry Registry { get; }

    /// <summary>What builds them.</summary>
    public Synthesizer Synthesizer { get; }

    /// <summary>Builds a clip with <paramref name="recipe"/> and registers it under <paramref name="name"/>, replacing any clip of that name.</summary>
    public AudioClip Add(string name, Func<Synthesizer, float[]> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return Add(name, recipe(Synthesizer));
    }

    /// <summary>Registers samples at the synthesizer's rate under <paramref name="name"/>, replacing any clip of that name.</summary>
    public AudioClip Add(string name, float[] samples)
    {
        var clip = Synthesizer.ToClip(name, samples);
        Registry.Set(clip);
        return clip;
    }
}
