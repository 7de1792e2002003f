namespace Liyuan.Engine.Audio;

/// <summary>
/// A named piece of mono PCM audio: float samples in [-1, 1] at a sample rate. Immutable once built; backends load
/// it once and play it from as many voices as needed.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Lowest and highest sample rates a clip may have.</summary>
    public const int MinSampleRate = 8000;

    /// <inheritdoc cref="MinSampleRate"/>
    public const int MaxSampleRate = 192000;

    private readonly float[] samples;

    /// <summary>Creates a clip that takes ownership of <paramref name="samples"/> (the caller must not change them afterwards).</summary>
    /// <exception cref="ArgumentException">Empty name, no samples, or a sample that is not a finite number.</exception>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s))
            {
                throw new ArgumentException($"Sample {i} of clip '{name}' is not a finite number.", nameof(samples));
            }

            peak = Math.Max(peak, Math.Abs(s));
        }

        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Peak = peak;
    }

    /// <summary>The name the clip is played by.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Number of samples (one channel).</summary>
    public int FrameCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)samples.Length / SampleRate;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak { get; }

    /// <summary>The backing array, for backends that hand it to native code.</summary>
    internal float[] Data => samples;

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Duration:F2} s @ {SampleRate} Hz)";
}
