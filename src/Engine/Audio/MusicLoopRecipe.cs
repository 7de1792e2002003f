namespace Liyuan.Engine.Audio;

/// <summary>
/// Describes a looping background track: one chord per bar, played as a sustained pad, an arpeggio and a bass line.
/// The defaults give a calm four-bar loop (A minor, F, C, G at 72 beats per minute). Chords are MIDI note numbers
/// (60 = middle C).
/// </summary>
public sealed record MusicLoopRecipe
{
    /// <summary>Tempo.</summary>
    public double BeatsPerMinute { get; init; } = 72;

    /// <summary>Beats in one bar.</summary>
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>One chord per bar; the loop is as many bars long as there are chords.</summary>
    public IReadOnlyList<int[]> Chords { get; init; } = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    /// <summary>Shape of the sustained chord layer.</summary>
    public Waveform PadWaveform { get; init; } = Waveform.Triangle;

    /// <summary>Loudness of each pad note before the final level is set.</summary>
    public float PadLevel { get; init; } = 0.14f;

    /// <summary>Envelope of each pad chord.</summary>
    public Envelope PadEnvelope { get; init; } = new(0.6, 0.5, 0.75, 0.9);

    /// <summary>How far (seconds) each pad chord rings into the next bar, so that chords cross-fade.</summary>
    public double PadOverlap { get; init; } = 0.6;

    /// <summary>Shape of the arpeggio notes.</summary>
    public Waveform ArpWaveform { get; init; } = Waveform.Sine;

    /// <summary>Loudness of each arpeggio note; 0 leaves the arpeggio out.</summary>
    public float ArpLevel { get; init; } = 0.16f;

    /// <summary>Arpeggio notes per beat.</summary>
    public int ArpStepsPerBeat { get; init; } = 2;

    /// <summary>Semitones added to the chord notes for the arpeggio.</summary>
    public int ArpTranspose { get; init; } = 12;

    /// <summary>Length of each arpeggio note in beats (may exceed one step, letting notes ring together).</summary>
    public double ArpNoteBeats { get; init; } = 1.0;

    /// <summary>Envelope of the arpeggio notes.</summary>
    public Envelope ArpEnvelope { get; init; } = new(0.004, 0.25, 0.15, 0.3);

    /// <summary>Shape of the bass notes.</summary>
    public Waveform BassWaveform { get; init; } = Waveform.Sine;

    /// <summary>Loudness of the bass; 0 leaves the bass out.</summary>
    public float BassLevel { get; init; } = 0.22f;

    /// <summary>Semitones added to each chord's first note for the bass.</summary>
    public int BassTranspose { get; init; } = -12;

    /// <summary>Bass notes per bar, evenly spaced.</summary>
    public int BassNotesPerBar { get; init; } = 2;

    /// <summary>Envelope of the bass notes.</summary>
    public Envelope BassEnvelope { get; init; } = new(0.02, 0.4, 0.55, 0.35);

    /// <summary>Peak level of the finished loop.</summary>
    public float Level { get; init; } = 0.7f;
}
