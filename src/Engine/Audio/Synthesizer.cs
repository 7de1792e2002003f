namespace Liyuan.Engine.Audio;

/// <summary>
/// Builds mono sample buffers from code: tones, pitch sweeps, noise bursts, chords, note sequences and seamless music
/// loops, each shaped by an <see cref="Envelope"/>. Output is deterministic (noise comes from a seeded generator) and
/// its peak never exceeds 1. Meant for start-up work, not for per-frame use.
/// </summary>
public sealed class Synthesizer
{
    /// <summary>Sample rate used when none is given.</summary>
    public const int DefaultSampleRate = 44100;

    private const double MaxPhaseStep = 0.45;
    private readonly uint seed;

    /// <summary>Creates a synthesizer for one sample rate; <paramref name="seed"/> fixes its noise.</summary>
    public Synthesizer(int sampleRate = DefaultSampleRate, uint seed = 0x2545F491)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, AudioClip.MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, AudioClip.MaxSampleRate);
        SampleRate = sampleRate;
        this.seed = seed == 0 ? 1u : seed;
    }

    /// <summary>Samples per second of everything this synthesizer builds.</summary>
    public int SampleRate { get; }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz; fractions give detuning).</summary>
    public static double MidiToFrequency(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Number of samples in <paramref name="seconds"/> (at least one).</summary>
    public int FramesFor(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duration must be a positive number of seconds.");
        }

        return Math.Max(1, (int)Math.Round(seconds * SampleRate));
    }

    /// <summary>A steady tone.</summary>
    public float[] Tone(Waveform waveform, double frequency, double seconds, Envelope envelope, float amplitude = 0.5f) =>
        Sweep(waveform, frequency, frequency, seconds, envelope, amplitude);

    /// <summary>A tone gliding from <paramref name="startFrequency"/> to <paramref name="endFrequency"/> on a musical
    /// (exponential) curve: equal times give equal intervals.</summary>
    public float[] Sweep(Waveform waveform, double startFrequency, double endFrequency, double seconds, Envelope envelope, float amplitude = 0.5f)
    {
        CheckFrequency(startFrequency);
        CheckFrequency(endFrequency);
        var output = new float[FramesFor(seconds)];
        AddVoice(output, 0, output.Length, wrap: false, waveform, startFrequency, endFrequency, envelope, CheckAmplitude(amplitude));
        return output;
    }

    /// <summary>
    /// A noise burst. <paramref name="brightness"/> 1 is white noise; lower values pass it through a low-pass filter
    /// for rumbles and thumps. <paramref name="variant"/> picks a different but repeatable noise pattern.
    /// </summary>
    public float[] Noise(double seconds, Envelope envelope, float amplitude = 0.5f, float brightness = 1f, int variant = 0)
    {
        amplitude = CheckAmplitude(amplitude);
        if (!(brightness > 0) || brightness > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(brightness), brightness, "Brightness is in (0, 1].");
        }

        var output = new float[FramesFor(seconds)];
        var shape = envelope.ShapeFor(output.Length, SampleRate);
        var state = seed ^ (uint)(variant * 0x9E3779B9);
        if (state == 0)
        {
            state = 1;
        }

        var filtered = 0.0;
        for (var i = 0; i < output.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (double)uint.MaxValue * 2) - 1;
            filtered += brightness * (white - filtered);
            output[i] = (float)(amplitude * shape.At(i) * filtered);
        }

        return output;
    }

    /// <summary>Several tones at once sharing <paramref name="amplitude"/> between them.</summary>
    public float[] Chord(Waveform waveform, IReadOnlyList<double> frequencies, double seconds, Envelope envelope, float amplitude = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        if (frequencies.Count == 0)
        {
            throw new ArgumentException("A chord needs at least one note.", nameof(frequencies));
        }

        amplitude = CheckAmplitude(amplitude);
        var output = new float[FramesFor(seconds)];
        foreach (var frequency in frequencies)
        {
            CheckFrequency(frequency);
            AddVoice(output, 0, output.Length, wrap: false, waveform, frequency, frequency, envelope, amplitude / frequencies.Count);
        }

        return Limit(output);
    }

    /// <summary>
    /// Notes placed in time, each shaped by <paramref name="envelope"/>. The buffer lasts until the last note ends,
    /// or <paramref name="length"/> seconds when given (notes past it are cut at a zero-level envelope end anyway).
    /// Overlapping notes are summed and the result kept within [-1, 1].
    /// </summary>
    public float[] Sequence(IReadOnlyList<Note> notes, Waveform waveform, Envelope envelope, float amplitude = 0.5f, double? length = null)
    {
        ArgumentNullException.ThrowIfNull(notes);
        amplitude = CheckAmplitude(amplitude);
        var end = 0.0;
        foreach (var note in notes)
        {
            if (note.Start < 0 || !double.IsFinite(note.Start))
            {
                throw new ArgumentOutOfRangeException(nameof(notes), note.Start, "A note cannot start before zero.");
            }

            CheckFrequency(note.Frequency);
            _ = FramesFor(note.Duration);
            end = Math.Max(end, note.Start + note.Duration);
        }

        var output = new float[FramesFor(length ?? Math.Max(end, 1.0 / SampleRate))];
        foreach (var note in notes)
        {
            var start = (int)Math.Round(note.Start * SampleRate);
            var frames = Math.Min(FramesFor(note.Duration), output.Length - start);
            if (frames > 0)
            {
                // A note cut by the buffer's end gets its envelope fitted to what remains, so it still ends at zero.
                AddVoice(output, start, frames, wrap: false, waveform, note.Frequency, note.Frequency, envelope, amplitude * Math.Clamp(note.Velocity, 0f, 1f));
            }
        }

        return Limit(output);
    }

    /// <summary>The given pitches one after another, <paramref name="noteSeconds"/> apart, <paramref name="cycles"/> times.</summary>
    public float[] Arpeggio(Waveform waveform, IReadOnlyList<double> frequencies, double noteSeconds, Envelope envelope, float amplitude = 0.5f, int cycles = 1)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        ArgumentOutOfRangeException.ThrowIfLessThan(cycles, 1);
        var notes = new List<Note>(frequencies.Count * cycles);
        for (var c = 0; c < cycles; c++)
        {
            for (var i = 0; i < frequencies.Count; i++)
            {
                notes.Add(new Note(((c * frequencies.Count) + i) * noteSeconds, noteSeconds, frequencies[i]));
            }
        }

        return Sequence(notes, waveform, envelope, amplitude);
    }

    /// <summary>
    /// A music loop that repeats without a click or a dip. It is rendered on a circle: a note that rings past the end
    /// of the loop continues at its start, so the last sample leads into the first exactly as any two neighbouring
    /// samples do, and the pad of the last bar cross-fades into the first bar.
    /// </summary>
    public float[] MusicLoop(MusicLoopRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (recipe.Chords.Count == 0)
        {
            throw new ArgumentException("A loop needs at least one chord.", nameof(recipe));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(recipe.BeatsPerBar, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(recipe.BeatsPerMinute, 0);
        var beatFrames = 60.0 / recipe.BeatsPerMinute * SampleRate;
        var barFrames = beatFrames * recipe.BeatsPerBar;
        var output = new float[(int)Math.Round(barFrames * recipe.Chords.Count)];
        var padFrames = (int)Math.Round(barFrames + (recipe.PadOverlap * SampleRate));

        for (var bar = 0; bar < recipe.Chords.Count; bar++)
        {
            var chord = recipe.Chords[bar];
            if (chord.Length == 0)
            {
                throw new ArgumentException($"Chord {bar} of the loop has no notes.", nameof(recipe));
            }

            var barStart = (int)Math.Round(bar * barFrames);
            foreach (var note in chord)
            {
                var f = MidiToFrequency(note);
                AddVoice(output, barStart, padFrames, wrap: true, recipe.PadWaveform, f, f, recipe.PadEnvelope, recipe.PadLevel);
            }

            if (recipe.ArpLevel > 0 && recipe.ArpStepsPerBeat > 0)
            {
                var steps = recipe.BeatsPerBar * recipe.ArpStepsPerBeat;
                var stepFrames = beatFrames / recipe.ArpStepsPerBeat;
                var arpFrames = (int)Math.Round(recipe.ArpNoteBeats * beatFrames);
                for (var step = 0; step < steps; step++)
                {
                    var f = MidiToFrequency(chord[UpDown(step, chord.Length)] + recipe.ArpTranspose);
                    AddVoice(output, barStart + (int)Math.Round(step * stepFrames), arpFrames, wrap: true, recipe.ArpWaveform, f, f, recipe.ArpEnvelope, recipe.ArpLevel);
                }
            }

            if (recipe.BassLevel > 0 && recipe.BassNotesPerBar > 0)
            {
                var bassFrames = barFrames / recipe.BassNotesPerBar;
                var f = MidiToFrequency(chord[0] + recipe.BassTranspose);
                for (var n = 0; n < recipe.BassNotesPerBar; n++)
                {
                    AddVoice(output, barStart + (int)Math.Round(n * bassFrames), (int)Math.Round(bassFrames), wrap: true, recipe.BassWaveform, f, f, recipe.BassEnvelope, recipe.BassLevel);
                }
            }
        }

        return Normalize(output, Math.Clamp(recipe.Level, 0f, 1f));
    }

    /// <summary>Silence of the given length, for gaps in <see cref="Concat"/>.</summary>
    public float[] Silence(double seconds) => new float[FramesFor(seconds)];

    /// <summary>Wraps samples built by this synthesizer into a named clip.</summary>
    public AudioClip ToClip(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>Layers started together, summed, kept within [-1, 1]; as long as the longest layer.</summary>
    public static float[] Mix(params float[][] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var length = 0;
        foreach (var layer in layers)
        {
            length = Math.Max(length, layer.Length);
        }

        var output = new float[length];
        foreach (var layer in layers)
        {
            for (var i = 0; i < layer.Length; i++)
            {
                output[i] += layer[i];
            }
        }

        return Limit(output);
    }

    /// <summary>Parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var length = 0;
        foreach (var part in parts)
        {
            length += part.Length;
        }

        var output = new float[length];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(output, at);
            at += part.Length;
        }

        return output;
    }

    /// <summary>Multiplies in place by <paramref name="gain"/> and keeps the result within [-1, 1].</summary>
    public static float[] Scale(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return Limit(samples);
    }

    /// <summary>Scales in place so that the peak equals <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var current = Peak(samples);
        if (current > 0)
        {
            var gain = Math.Clamp(peak, 0f, 1f) / current;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
            }
        }

        return samples;
    }

    /// <summary>Scales in place down to <paramref name="ceiling"/> when the peak is above it.</summary>
    public static float[] Limit(float[] samples, float ceiling = 0.98f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Peak(samples) > ceiling ? Normalize(samples, ceiling) : samples;
    }

    /// <summary>Largest absolute value.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Adds one enveloped oscillator voice into <paramref name="output"/>, wrapping round its end when asked.</summary>
    private void AddVoice(float[] output, int start, int frames, bool wrap, Waveform waveform, double startFrequency, double endFrequency, Envelope envelope, float amplitude)
    {
        var shape = envelope.ShapeFor(frames, SampleRate);
        var step = startFrequency / SampleRate;
        var ratio = frames > 1 && endFrequency != startFrequency ? Math.Pow(endFrequency / startFrequency, 1.0 / (frames - 1)) : 1.0;
        var phase = 0.0;
        var length = output.Length;
        for (var i = 0; i < frames; i++)
        {
            var index = start + i;
            if (index >= length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= length;
            }

            var dt = Math.Min(step, MaxPhaseStep);
            output[index] += (float)(amplitude * shape.At(i) * Oscillator(waveform, phase, dt));
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
            }

            step *= ratio;
        }
    }

    private static double Oscillator(Waveform waveform, double phase, double dt) => waveform switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        // Band-limited step corrections keep the edges from folding back as harsh aliases.
        Waveform.Square => (phase < 0.5 ? 1.0 : -1.0) + PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1.0, dt),
        Waveform.Saw => (2 * ((phase + 0.5) % 1.0)) - 1 - PolyBlep((phase + 0.5) % 1.0, dt),
        Waveform.Triangle => phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - (4 * phase) : (4 * phase) - 4,
        _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, null),
    };

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }

    private static int UpDown(int step, int count)
    {
        if (count == 1)
        {
            return 0;
        }

        var period = (2 * count) - 2;
        var position = step % period;
        return position < count ? position : period - position;
    }

    private static void CheckFrequency(double frequency)
    {
        if (!(frequency > 0) || double.IsInfinity(frequency))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A frequency must be a positive number of hertz.");
        }
    }

    private static float CheckAmplitude(float amplitude)
    {
        if (!(amplitude >= 0) || amplitude > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "Amplitude is in [0, 1].");
        }

        return amplitude;
    }
}
