using Liyuan.Engine.Audio;

namespace Liyuan.Game.Content.Sounds;

/// <summary>
/// How each of the game's sounds is made. They differ in what a player hears first: the level-up is a bright rising
/// arpeggio, the catapult a low thump with a whoosh, the normal shot a short pew, the shotgun a noisy blast, the
/// button a dry click and the pick-up a two-note coin blip. The music is a calm loop that repeats without a seam.
/// </summary>
public static class GameSoundRecipes
{
    /// <summary>Bright major arpeggio up two octaves with a sparkle on top.</summary>
    public static float[] LevelUp(Synthesizer s)
    {
        double[] steps = [0, 4, 7, 12, 16, 19];
        var notes = new List<Note>(steps.Length + 2);
        for (var i = 0; i < steps.Length; i++) notes.Add(new Note(i * 0.065, 0.22, Synthesizer.MidiToFrequency(72 + steps[i]), 0.8f));
        notes.Add(new Note(steps.Length * 0.065, 0.55, Synthesizer.MidiToFrequency(84), 1f));
        notes.Add(new Note(steps.Length * 0.065, 0.55, Synthesizer.MidiToFrequency(91), 0.6f));
        var arp = s.Sequence(notes, Waveform.Square, new Envelope(0.003, 0.08, 0.35, 0.12), 0.22f);
        var shimmer = s.Sequence(notes, Waveform.Triangle, new Envelope(0.003, 0.1, 0.4, 0.2), 0.25f);
        return Synthesizer.Limit(Synthesizer.Mix(arp, shimmer), 0.85f);
    }

    /// <summary>A low thump of the release, then the stone's whoosh rising away.</summary>
    public static float[] CatapultShot(Synthesizer s)
    {
        var thump = SoundRecipes.Thud(s, 0.2, 0.7f);
        var whoosh = s.Noise(0.28, new Envelope(0.09, 0.08, 0.5, 0.12), 0.32f, 0.22f, variant: 7);
        var air = s.Sweep(Waveform.Sine, 220, 420, 0.26, new Envelope(0.06, 0.1, 0.4, 0.1), 0.12f);
        return Synthesizer.Limit(Synthesizer.Mix(thump, Synthesizer.Concat(s.Silence(0.03), Synthesizer.Mix(whoosh, air))), 0.85f);
    }

    /// <summary>A short bright pew: a fast falling square with a tick of noise.</summary>
    public static float[] NormalShot(Synthesizer s) => Synthesizer.Limit(Synthesizer.Mix(
        s.Sweep(Waveform.Square, 1500, 320, 0.09, new Envelope(0.001, 0.04, 0.3, 0.03), 0.3f),
        s.Noise(0.02, Envelope.Percussive, 0.25f, 0.9f, variant: 5)), 0.8f);

    /// <summary>A wide noisy blast with a low punch under it.</summary>
    public static float[] ShotgunShot(Synthesizer s) => Synthesizer.Limit(Synthesizer.Mix(
        s.Noise(0.3, new Envelope(0.001, 0.1, 0.25, 0.16), 0.7f, 0.5f, variant: 6),
        s.Noise(0.12, Envelope.Percussive, 0.45f, 1f, variant: 8),
        s.Sweep(Waveform.Sine, 140, 50, 0.22, new Envelope(0.001, 0.1, 0.2, 0.08), 0.5f)), 0.9f);

    /// <summary>A dry click.</summary>
    public static float[] Button(Synthesizer s) => SoundRecipes.Click(s, 1600, 0.4f);

    /// <summary>Two quick rising notes.</summary>
    public static float[] PickUp(Synthesizer s) => SoundRecipes.Coin(s, 84, 0.25f);

    /// <summary>The calm background loop: a slow four-chord progression, pad, soft arpeggio and bass.</summary>
    public static float[] Music(Synthesizer s) => s.MusicLoop(new MusicLoopRecipe
    {
        BeatsPerMinute = 76,
        Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [50, 53, 57], [52, 55, 59], [52, 56, 59]],
        ArpLevel = 0.12f,
        PadLevel = 0.12f,
        Level = 0.55f,
    });
}
