namespace Liyuan.Engine.Audio;

/// <summary>
/// ADSR amplitude envelope: rise over <see cref="Attack"/> seconds, fall over <see cref="Decay"/> seconds to the
/// <see cref="Sustain"/> level (0..1), hold, and fall to zero over the last <see cref="Release"/> seconds of the note.
/// When the three phases are longer than the note they are shortened in proportion. Attack and release are never
/// shorter than <see cref="MinEdge"/>, so every note starts and ends at exactly zero and never clicks.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Shortest attack and release, in seconds.</summary>
    public const double MinEdge = 0.002;

    /// <summary>Instant start, quick fall: plucked strings, blips.</summary>
    public static Envelope Pluck => new(0.002, 0.12, 0.25, 0.08);

    /// <summary>Short and hard: clicks, hits, shots.</summary>
    public static Envelope Percussive => new(0.001, 0.05, 0.0, 0.02);

    /// <summary>Steady level with short edges: beeps and organ-like tones.</summary>
    public static Envelope Flat => new(0.005, 0.0, 1.0, 0.01);

    /// <summary>Slow swell and long tail: pads and chords.</summary>
    public static Envelope Pad => new(0.35, 0.25, 0.8, 0.6);

    /// <summary>The envelope's phases in frames for a note <paramref name="frames"/> long.</summary>
    internal Shape ShapeFor(int frames, int sampleRate)
    {
        var attack = Math.Max(MinEdge, Attack) * sampleRate;
        var decay = Math.Max(0, Decay) * sampleRate;
        var release = Math.Max(MinEdge, Release) * sampleRate;
        var total = attack + decay + release;
        var available = Math.Max(2, frames - 1);
        if (total > available)
        {
            var scale = available / total;
            attack *= scale;
            decay *= scale;
            release *= scale;
        }

        attack = Math.Max(1, attack);
        release = Math.Max(1, release);
        var releaseStart = Math.Max(0, (int)Math.Round(frames - 1 - release));
        var shape = new Shape(frames, attack, decay, Math.Clamp(Sustain, 0, 1), releaseStart, 0);
        return shape with { ReleaseFrom = shape.Level(releaseStart) };
    }

    /// <summary>An envelope laid out over one note length.</summary>
    internal readonly record struct Shape(int Frames, double AttackFrames, double DecayFrames, double SustainLevel, int ReleaseStart, double ReleaseFrom)
    {
        /// <summary>Level at <paramref name="frame"/>; exactly 0 at the first and last frame.</summary>
        public float At(int frame)
        {
            if (frame <= 0 || frame >= Frames - 1)
            {
                return 0f;
            }

            if (frame >= ReleaseStart)
            {
                return (float)(ReleaseFrom * (Frames - 1 - frame) / (Frames - 1 - ReleaseStart));
            }

            return (float)Level(frame);
        }

        public double Level(int frame)
        {
            if (frame < AttackFrames)
            {
                return frame / AttackFrames;
            }

            var intoDecay = frame - AttackFrames;
            return intoDecay < DecayFrames ? 1 - ((1 - SustainLevel) * intoDecay / DecayFrames) : SustainLevel;
        }
    }
}
