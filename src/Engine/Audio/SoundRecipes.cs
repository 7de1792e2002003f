namespace Liyuan.Engine.Audio;

/// <summary>
/// Ready-made building blocks for short game sounds, each a few synthesizer calls. Their parameters move them far
/// enough apart that a set of effects stays easy to tell apart; combine them with <see cref="Synthesizer.Mix"/> and
/// <see cref="Synthesizer.Concat"/> for more.
/// </summary>
public static class SoundRecipes
{
    /// <summary>A short square beep (menus, ticks).</summary>
    public static float[] Blip(Synthesizer synth, double frequency = 880, double seconds = 0.07, float amplitude = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return synth.Tone(Waveform.Square, frequency, seconds, new Envelope(0.002, 0.03, 0.5, 0.02), amplitude);
    }

    /// <summary>A dry click (buttons).</summary>
    public static float[] Click(Synthesizer synth, double frequency = 1800, float amplitude = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return Synthesizer.Mix(
            synth.Tone(Waveform.Sine, frequency, 0.025, Envelope.Percussive, amplitude),
            synth.Noise(0.012, Envelope.Percussive, amplitude * 0.5f, 0.8f, variant: 1));
    }

    /// <summary>A gun shot: a noise crack over a falling tone; <paramref name="pitch"/> scales the tone (1 = normal).</summary>
    public static float[] Shot(Synthesizer synth, double pitch = 1.0, double seconds = 0.12, float amplitude = 0.45f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return Synthesizer.Mix(
            synth.Noise(seconds, new Envelope(0.001, seconds * 0.4, 0.1, seconds * 0.4), amplitude * 0.7f, 0.55f, variant: 2),
            synth.Sweep(Waveform.Square, 700 * pitch, 160 * pitch, seconds, new Envelope(0.001, seconds * 0.5, 0.2, seconds * 0.3), amplitude * 0.5f));
    }

    /// <summary>A zap gliding from <paramref name="from"/> down (or up) to <paramref name="to"/> hertz.</summary>
    public static float[] Zap(Synthesizer synth, double from = 1500, double to = 250, double seconds = 0.16, float amplitude = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return synth.Sweep(Waveform.Saw, from, to, seconds, new Envelope(0.002, 0.04, 0.6, 0.05), amplitude);
    }

    /// <summary>A low thump (impacts, a heavy throw).</summary>
    public static float[] Thud(Synthesizer synth, double seconds = 0.22, float amplitude = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return Synthesizer.Mix(
            synth.Sweep(Waveform.Sine, 150, 45, seconds, new Envelope(0.002, seconds * 0.6, 0.2, seconds * 0.3), amplitude),
            synth.Noise(seconds * 0.4, Envelope.Percussive, amplitude * 0.3f, 0.12f, variant: 3));
    }

    /// <summary>A rumbling burst (explosions, deaths).</summary>
    public static float[] Boom(Synthesizer synth, double seconds = 0.6, float amplitude = 0.7f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return Synthesizer.Mix(
            synth.Noise(seconds, new Envelope(0.003, seconds * 0.7, 0.05, seconds * 0.25), amplitude * 0.8f, 0.08f, variant: 4),
            synth.Sweep(Waveform.Sine, 110, 35, seconds * 0.8, new Envelope(0.002, seconds * 0.5, 0.3, seconds * 0.3), amplitude * 0.6f));
    }

    /// <summary>Two quick rising square notes (coins, pick-ups).</summary>
    public static float[] Coin(Synthesizer synth, double baseNote = 83, float amplitude = 0.28f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return Synthesizer.Concat(
            synth.Tone(Waveform.Square, Synthesizer.MidiToFrequency(baseNote), 0.06, Envelope.Flat, amplitude),
            synth.Tone(Waveform.Square, Synthesizer.MidiToFrequency(baseNote + 5), 0.2, Envelope.Pluck, amplitude));
    }

    /// <summary>A rising major arpeggio ending on a held chord (level-ups, rewards).</summary>
    public static float[] Fanfare(Synthesizer synth, double rootNote = 72, double noteSeconds = 0.08, float amplitude = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        double[] steps = [0, 4, 7, 12];
        var frequencies = new double[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            frequencies[i] = Synthesizer.MidiToFrequency(rootNote + steps[i]);
        }

        return Synthesizer.Concat(
            synth.Arpeggio(Waveform.Triangle, frequencies, noteSeconds, Envelope.Pluck, amplitude),
            synth.Chord(Waveform.Triangle, [frequencies[0], frequencies[1], frequencies[2], frequencies[3]], 0.5, new Envelope(0.005, 0.15, 0.5, 0.3), amplitude));
    }

    /// <summary>A soft bell-like chord (notices, completed tasks).</summary>
    public static float[] Chime(Synthesizer synth, double rootNote = 79, double seconds = 0.9, float amplitude = 0.4f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return synth.Chord(
            Waveform.Sine,
            [Synthesizer.MidiToFrequency(rootNote), Synthesizer.MidiToFrequency(rootNote + 7), Synthesizer.MidiToFrequency(rootNote + 16)],
            seconds,
            new Envelope(0.002, seconds * 0.35, 0.25, seconds * 0.5),
            amplitude);
    }

    /// <summary>A low buzz (refusals, errors).</summary>
    public static float[] Buzz(Synthesizer synth, double frequency = 110, double seconds = 0.25, float amplitude = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return synth.Tone(Waveform.Saw, frequency, seconds, new Envelope(0.004, 0.05, 0.7, 0.05), amplitude);
    }

    /// <summary>A calm background loop; see <see cref="MusicLoopRecipe"/> for what can be changed.</summary>
    public static float[] CalmLoop(Synthesizer synth, MusicLoopRecipe? recipe = null)
    {
        ArgumentNullException.ThrowIfNull(synth);
        return synth.MusicLoop(recipe ?? new MusicLoopRecipe());
    }
}
