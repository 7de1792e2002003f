/*
 * Checks that the music rendered by Synthesizer.MusicLoop can repeat without a gap or a click.
 * Three recipes, differing in tempo, bar length, chords and waveforms, run through the theories,
 * and SignalChecks measures the resulting buffers. One fact turns the seam measurement on a
 * deliberately bad buffer, so that a passing seam theory means something. The rest cover
 * repeatability and refused recipes.
 */
using Liyuan.Engine.Audio;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class MusicLoopTests
{
    private const int Rate = 22050;
    private readonly Synthesizer synth = new(Rate);

    public static TheoryData<MusicLoopRecipe> Recipes =>
    [
        new MusicLoopRecipe(),
        new MusicLoopRecipe { BeatsPerMinute = 97, Chords = [[60, 64, 67], [62, 65, 69], [55, 59, 62]], PadWaveform = Waveform.Saw, ArpWaveform = Waveform.Square },
        new MusicLoopRecipe { BeatsPerBar = 3, ArpLevel = 0, PadOverlap = 2.5, Chords = [[50, 57]] },
    ];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void LoopLastsWholeBarsAndPeaksAtItsLevel(MusicLoopRecipe recipe)
    {
        var loop = synth.MusicLoop(recipe);

        // One bar per chord: chords times beats per bar gives beats, 60 / BPM turns them into
        // seconds, and rounding happens once, on the final frame count.
        var expected = (int)Math.Round(recipe.Chords.Count * recipe.BeatsPerBar * 60.0 / recipe.BeatsPerMinute * Rate);
        Assert.Equal(expected, loop.Length);
        Assert.Equal(recipe.Level, Synthesizer.Peak(loop), 4);
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void LoopSeamIsAsSmoothAsTheRestOfTheLoop(MusicLoopRecipe recipe)
    {
        var loop = synth.MusicLoop(recipe);

        // The limits come from the loop itself, so a harsh waveform such as Saw, with large steps
        // of its own, is not failed for being harsh.
        var (step, curvature) = SignalChecks.Seam(loop);
        Assert.True(step <= SignalChecks.MaxStep(loop), $"seam jump {step} against {SignalChecks.MaxStep(loop)} inside");
        Assert.True(curvature <= SignalChecks.MaxCurvature(loop), $"seam curvature {curvature} against {SignalChecks.MaxCurvature(loop)} inside");
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void LoopDoesNotFadeOutAroundTheSeam(MusicLoopRecipe recipe)
    {
        var loop = synth.MusicLoop(recipe);
        // A tenth of a second, 2205 samples at this rate.
        var edge = Rate / 10;

        var overall = SignalChecks.Rms(loop);
        Assert.True(SignalChecks.Rms(loop.AsSpan(0, edge)) > overall * 0.25, "the loop starts from near silence");
        Assert.True(SignalChecks.Rms(loop.AsSpan(loop.Length - edge)) > overall * 0.25, "the loop ends in near silence");
    }

    [Fact]
    public void SeamCheckCatchesABufferThatStopsMidCycle()
    {
        // A raw tone cut after a fraction of a cycle clicks when looped; the check above must see that.
        var raw = new float[Rate];
        for (var i = 0; i < raw.Length; i++)
        {
            // One second holds 440.3 cycles, so the last sample falls about 0.28 into a cycle,
            // near 0.49, while the first is 0. Neighbouring samples inside differ by at most about
            // 0.063, so the seam clears the factor of 3.
            raw[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440.3 * i / Rate));
        }

        var (step, _) = SignalChecks.Seam(raw);
        Assert.True(step > 3 * SignalChecks.MaxStep(raw.AsSpan(0, raw.Length - 1)));
    }

    [Fact]
    public void LoopIsRepeatable()
    {
        // A second Synthesizer must give identical samples, so the output may not depend on what
        // an instance rendered before.
        Assert.Equal(synth.MusicLoop(new MusicLoopRecipe()), new Synthesizer(Rate).MusicLoop(new MusicLoopRecipe()));
    }

    [Fact]
    public void RecipeWithAnEmptyChordIsRefused()
    {
        // Assert.Throws wants exactly ArgumentException; a derived type would fail here.
        Assert.Throws<ArgumentException>(() => synth.MusicLoop(new MusicLoopRecipe { Chords = [[60], []] }));
        Assert.Throws<ArgumentException>(() => synth.MusicLoop(new MusicLoopRecipe { Chords = [] }));
    }
}
