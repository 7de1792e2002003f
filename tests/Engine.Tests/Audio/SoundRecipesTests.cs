/*
 * Holds the ready-made sound effects to common limits on length, peak and silent ends, and checks
 * that they stay distinguishable. The table of named recipes drives both the per-recipe theory and
 * the pairwise comparison, so an entry added there is covered by both. A separate fact checks the
 * pitch argument of Shot.
 */
using Liyuan.Engine.Audio;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class SoundRecipesTests
{
    private static readonly Synthesizer Synth = new(22050);

    private static readonly Dictionary<string, Func<Synthesizer, float[]>> All = new()
    {
        ["blip"] = s => SoundRecipes.Blip(s),
        ["click"] = s => SoundRecipes.Click(s),
        ["shot"] = s => SoundRecipes.Shot(s),
        ["zap"] = s => SoundRecipes.Zap(s),
        ["thud"] = s => SoundRecipes.Thud(s),
        ["boom"] = s => SoundRecipes.Boom(s),
        ["coin"] = s => SoundRecipes.Coin(s),
        ["fanfare"] = s => SoundRecipes.Fanfare(s),
        ["chime"] = s => SoundRecipes.Chime(s),
        ["buzz"] = s => SoundRecipes.Buzz(s),
    };

    /// <summary>
    /// Only the names are passed as theory data; the test looks the delegate up again by key.
    /// </summary>
    public static TheoryData<string> Names => [.. All.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void RecipeIsShortWithinFullScaleAndSilentAtBothEnds(string name)
    {
        var samples = All[name](Synth);

        Assert.InRange(samples.Length, Synth.FramesFor(0.01), Synth.FramesFor(2.0));
        Assert.InRange(Synthesizer.Peak(samples), 0.05f, 1f);
        // Starting and ending on exact zero keeps an effect from clicking against silence.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void RecipesSoundDifferentFromEachOther()
    {
        var built = All.ToDictionary(kv => kv.Key, kv => kv.Value(Synth));

        foreach (var (a, sa) in built)
        {
            foreach (var (b, sb) in built)
            {
                // Ordinal order skips a recipe paired with itself and takes each pair once: 45
                // comparisons for ten recipes.
                if (string.CompareOrdinal(a, b) < 0)
                {
                    // The absolute value makes an inverted copy count as alike too.
                    Assert.True(Math.Abs(SignalChecks.Correlation(sa, sb)) < 0.8, $"{a} and {b} are too alike");
                }
            }
        }
    }

    [Fact]
    public void PitchParameterMovesTheShotUp()
    {
        var low = SoundRecipes.Shot(Synth, pitch: 1.0);
        var high = SoundRecipes.Shot(Synth, pitch: 2.0);

        // A higher pitch crosses zero more often, so plain counts suffice without a frequency
        // estimate.
        Assert.True(SignalChecks.ZeroCrossings(high) > SignalChecks.ZeroCrossings(low));
    }
}
