/*
 * Checks the Synthesizer by measuring what it renders: length, peak, pitch and envelope shape,
 * mostly through SignalChecks. Tones, sweeps, chords and noise are tested first, then the methods
 * that arrange or combine them, such as Sequence, Arpeggio, Mix and Concat. Peaks and pitches are
 * compared with ranges because sampling and window edges blur them, while lengths, silence and end
 * samples must match exactly. The last fact covers rejected arguments.
 */
using Liyuan.Engine.Audio;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    private const int Rate = 44100;
    private readonly Synthesizer synth = new(Rate);

    public static TheoryData<Waveform> Waveforms => [Waveform.Sine, Waveform.Square, Waveform.Saw, Waveform.Triangle];

    /// <summary>
    /// Frames are seconds times rate: 0.1 * 22050 = 2205. The last case comes to 0.441 frames and
    /// must still yield one, so a tiny positive duration never gives an empty buffer.
    /// </summary>
    [Theory]
    [InlineData(1.0, 44100, 44100)]
    [InlineData(0.25, 44100, 11025)]
    [InlineData(0.1, 22050, 2205)]
    [InlineData(0.00001, 44100, 1)]
    public void ToneLastsTheRequestedTime(double seconds, int rate, int frames)
    {
        Assert.Equal(frames, new Synthesizer(rate).Tone(Waveform.Sine, 440, seconds, Envelope.Flat).Length);
    }

    [Theory]
    [MemberData(nameof(Waveforms))]
    public void ToneReachesButNeverExceedsItsAmplitude(Waveform waveform)
    {
        var tone = synth.Tone(waveform, 220, 0.5, Envelope.Flat, 0.6f);

        var peak = Synthesizer.Peak(tone);
        // The lower bound of 0.54 leaves room for samples that miss the crest, and the upper one
        // of 0.612 allows a 2% overshoot.
        Assert.InRange(peak, 0.6f * 0.9f, 0.6f * 1.02f);
    }

    [Theory]
    [MemberData(nameof(Waveforms))]
    public void EveryShapeStartsAndEndsAtZero(Waveform waveform)
    {
        // 523.25 Hz for 0.3 s is 156.975 cycles, so the waveform does not end on a zero by itself.
        // The envelopes with zero attack and release show that the silent ends do not depend on
        // the caller asking for a fade.
        foreach (var samples in new[]
                 {
                     synth.Tone(waveform, 523.25, 0.3, Envelope.Flat, 1f),
                     synth.Tone(waveform, 523.25, 0.3, new Envelope(0, 0, 1, 0), 1f),
                     synth.Sweep(waveform, 100, 2000, 0.2, Envelope.Pluck, 1f),
                     synth.Chord(waveform, [261.6, 329.6, 392.0], 0.4, Envelope.Pad, 1f),
                     synth.Noise(0.2, new Envelope(0, 0, 1, 0), 1f),
                 })
        {
            Assert.Equal(0f, samples[0]);
            Assert.Equal(0f, samples[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(Waveforms))]
    public void TonePlaysAtItsFrequency(Waveform waveform)
    {
        var tone = synth.Tone(waveform, 440, 1.0, Envelope.Flat);

        // The window leaves out the first and last tenth of a second, so the edges of the tone do
        // not affect the count.
        Assert.InRange(SignalChecks.FrequencyIn(tone, Rate, 0.1, 0.9), 436, 444);
    }

    [Fact]
    public void SweepGlidesExponentiallyBetweenItsEnds()
    {
        var sweep = synth.Sweep(Waveform.Sine, 200, 800, 1.0, Envelope.Flat);

        // f(t) = 200 * 4^t: 200 Hz near the start, 400 Hz in the middle, 800 Hz at the end.
        Assert.InRange(SignalChecks.FrequencyIn(sweep, Rate, 0.0, 0.1), 200 * 0.95, Math.Pow(4, 0.1) * 200 * 1.05);
        // The pitch runs from about 373 to 429 Hz within this window, but its average is close to
        // 400. A linear glide would be near 500 Hz here and fail.
        Assert.InRange(SignalChecks.FrequencyIn(sweep, Rate, 0.45, 0.55), 400 * 0.95, 400 * 1.05);
        Assert.InRange(SignalChecks.FrequencyIn(sweep, Rate, 0.9, 1.0), Math.Pow(4, 0.9) * 200 * 0.95, 800 * 1.05);
    }

    [Fact]
    public void EnvelopeRisesDecaysToSustainAndReleases()
    {
        // The note lasts 1 s, so the attack ends at 0.05 s, the decay at 0.15 s, and the release
        // runs from 0.8 s to the end. At 1000 Hz a 10 ms window holds ten cycles, so its peak
        // follows the envelope closely.
        var envelope = new Envelope(Attack: 0.05, Decay: 0.1, Sustain: 0.5, Release: 0.2);
        var tone = synth.Tone(Waveform.Sine, 1000, 1.0, envelope, 0.8f);

        // A straight attack reaches a fifth of the amplitude by 0.01 s, 0.16, which is under the
        // limit of 0.2.
        Assert.InRange(SignalChecks.PeakIn(tone, Rate, 0.0, 0.01), 0f, 0.8f * 0.25f);
        Assert.InRange(SignalChecks.PeakIn(tone, Rate, 0.045, 0.055), 0.8f * 0.95f, 0.8f);
        // The sustain level is a fraction of the amplitude: 0.5 * 0.8 = 0.4.
        Assert.InRange(SignalChecks.PeakIn(tone, Rate, 0.4, 0.7), 0.4f * 0.97f, 0.4f * 1.03f);
        // Halfway through the release the level is half the sustain, about 0.2.
        Assert.InRange(SignalChecks.PeakIn(tone, Rate, 0.9, 0.91), 0.4f * 0.45f, 0.4f * 0.55f);
        Assert.InRange(SignalChecks.PeakIn(tone, Rate, 0.99, 1.0), 0f, 0.4f * 0.06f);
    }

    [Fact]
    public void EnvelopeLongerThanTheNoteIsFittedIntoIt()
    {
        var tone = synth.Tone(Waveform.Sine, 880, 0.05, Envelope.Pad, 0.5f);

        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1]);
        // The peak must pass 0.2 out of 0.5, so a short note has to keep a good part of its
        // loudness and not be cut off early in the attack.
        Assert.True(Synthesizer.Peak(tone) > 0.2f);
    }

    [Fact]
    public void NoiseIsRepeatablePerVariantAndDarkerWhenLessBright()
    {
        var a = synth.Noise(0.2, Envelope.Flat, 0.5f, 1f, variant: 1);
        // A fresh instance must give the same noise, so the samples may depend on the arguments
        // but not on earlier calls.
        var again = new Synthesizer(Rate).Noise(0.2, Envelope.Flat, 0.5f, 1f, variant: 1);
        var other = synth.Noise(0.2, Envelope.Flat, 0.5f, 1f, variant: 2);
        var dark = synth.Noise(0.2, Envelope.Flat, 0.5f, 0.05f, variant: 1);

        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        Assert.True(Synthesizer.Peak(a) <= 0.5f);
        // Lower brightness removes fast changes, which shows as less than a third of the zero
        // crossings.
        Assert.True(SignalChecks.ZeroCrossings(dark) * 3 < SignalChecks.ZeroCrossings(a));
    }

    [Fact]
    public void SequencePlacesNotesInTime()
    {
        // The second note ends last, at 0.3 + 0.1 = 0.4 s, which sets the total length. Its level
        // of 0.5 scales the amplitude of 0.8 down to 0.4.
        var notes = new[] { new Note(0.0, 0.1, 440), new Note(0.3, 0.1, 880, 0.5f) };

        var samples = synth.Sequence(notes, Waveform.Sine, Envelope.Flat, 0.8f);

        Assert.Equal(synth.FramesFor(0.4), samples.Length);
        Assert.InRange(SignalChecks.PeakIn(samples, Rate, 0.02, 0.08), 0.75f, 0.8f);
        // The gap between the notes must be exact silence, with no tail from the first.
        Assert.Equal(0f, SignalChecks.PeakIn(samples, Rate, 0.11, 0.29));
        Assert.InRange(SignalChecks.PeakIn(samples, Rate, 0.32, 0.38), 0.38f, 0.4f);
        // In a window of 0.08 s a single crossing is worth 6.25 Hz, so the range has to be wide.
        Assert.InRange(SignalChecks.FrequencyIn(samples, Rate, 0.31, 0.39), 850, 910);
    }

    [Fact]
    public void SequenceCutShortStillEndsAtZero()
    {
        // The cut falls at 0.25 s inside a note of 1 s, long before the note's own ending could
        // bring it to zero.
        var samples = synth.Sequence([new Note(0.0, 1.0, 300)], Waveform.Square, Envelope.Flat, 0.5f, length: 0.25);

        Assert.Equal(synth.FramesFor(0.25), samples.Length);
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void ArpeggioPlaysEachPitchInTurn()
    {
        // Three pitches of 0.2 s played twice take 1.2 s. The windows stay 0.02 s clear of the
        // note changes, and the fourth, from 0.62 s, proves that the second cycle starts again at
        // the first pitch.
        var samples = synth.Arpeggio(Waveform.Sine, [300, 600, 900], 0.2, Envelope.Flat, 0.5f, cycles: 2);

        Assert.Equal(synth.FramesFor(1.2), samples.Length);
        Assert.InRange(SignalChecks.FrequencyIn(samples, Rate, 0.02, 0.18), 290, 310);
        Assert.InRange(SignalChecks.FrequencyIn(samples, Rate, 0.22, 0.38), 590, 610);
        Assert.InRange(SignalChecks.FrequencyIn(samples, Rate, 0.42, 0.58), 885, 915);
        Assert.InRange(SignalChecks.FrequencyIn(samples, Rate, 0.62, 0.78), 290, 310);
    }

    [Fact]
    public void MixingLoudLayersStaysWithinFullScale()
    {
        // Two equal full-scale squares in phase would add up to about 2, so the mix has to be
        // brought down. The result is as long as the longest layer.
        var mixed = Synthesizer.Mix(
            synth.Tone(Waveform.Square, 100, 0.2, Envelope.Flat, 1f),
            synth.Tone(Waveform.Square, 100, 0.3, Envelope.Flat, 1f));

        Assert.Equal(synth.FramesFor(0.3), mixed.Length);
        Assert.InRange(Synthesizer.Peak(mixed), 0.9f, 0.98f);
    }

    [Fact]
    public void ConcatJoinsPartsEndToEnd()
    {
        var a = synth.Tone(Waveform.Sine, 440, 0.1, Envelope.Flat);
        var gap = synth.Silence(0.05);
        var b = synth.Tone(Waveform.Sine, 660, 0.1, Envelope.Flat);

        var joined = Synthesizer.Concat(a, gap, b);

        Assert.Equal(a.Length + gap.Length + b.Length, joined.Length);
        Assert.Equal(a[100], joined[100]);
        // Sample 100 of the second tone sits after both earlier parts, and must arrive unscaled.
        Assert.Equal(b[100], joined[a.Length + gap.Length + 100]);
    }

    /// <summary>
    /// Note 69 is 440 Hz and each 12 notes double the pitch, so note 60 is 440 * 2^(-9/12) =
    /// 261.6256 Hz.
    /// </summary>
    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6256)]
    [InlineData(57, 220.0)]
    public void MidiNotesMapToEqualTemperedPitches(double note, double hertz)
    {
        Assert.Equal(hertz, Synthesizer.MidiToFrequency(note), 3);
    }

    [Fact]
    public void InvalidParametersAreRefused()
    {
        // Each call breaks one rule: frequency, duration, amplitude, brightness, an empty chord or
        // the sample rate. Assert.Throws demands the exact type, so the empty chord must give a
        // plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Tone(Waveform.Sine, 0, 0.1, Envelope.Flat));
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Tone(Waveform.Sine, 440, -1, Envelope.Flat));
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Tone(Waveform.Sine, 440, 0.1, Envelope.Flat, 1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Noise(0.1, Envelope.Flat, 0.5f, 0f));
        Assert.Throws<ArgumentException>(() => synth.Chord(Waveform.Sine, [], 0.1, Envelope.Flat));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synthesizer(1000));
    }
}
