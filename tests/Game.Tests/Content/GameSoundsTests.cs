/*
 * Holds the synthesized clips to measurable limits, since a test cannot listen to them. Names come
 * from the shipped AudioConfig table and samples from GameSounds, so a table row without a recipe
 * fails here. The clips are built once and shared by the tests that measure samples, while the
 * first test goes through the asset registry of a running game instead. Features reduces a clip to
 * three numbers for comparing effects, and Rms gives the level used to judge the loop of the
 * track.
 */
using System.Text.Json;
using Liyuan.Engine.Assets;
using Liyuan.Engine.Audio;
using Liyuan.Game.Content.Sounds;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Content;

/// <summary>The synthesized clips against the shipped sound table: all there, short, clean and telling apart.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// Building waits for the first use of Value and then happens once, so the tests share these
    /// clips and must not change their samples.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(() =>
    {
        var d = new Dictionary<string, AudioClip>();
        foreach (var (name, _) in GameSounds.Recipes) d[name] = GameSounds.Build(name)!;
        return d;
    });

    private static List<string> ShippedNames()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "AudioConfig.json")));
        var names = new List<string>();
        foreach (var row in doc.RootElement.EnumerateArray()) names.Add(row.GetProperty("name").GetString()!);
        return names;
    }

    [Fact]
    public void EveryNameOfTheSoundTableAndTheTrackHasAClipWithTheLabel()
    {
        using var game = new TestGame();
        GameSounds.Register(game.Context.AssetRegistry);
        var labelled = game.Context.AssetRegistry.KeysWithLabel(GameSounds.ClipLabel);
        var expected = ShippedNames();
        // The music track has a recipe but is looked for outside the sound table, so its name is
        // added by hand. Both lists are sorted before comparing, which makes a missing, surplus or
        // repeated key fail.
        expected.Add("331_full_in-the-lab_0146");
        Assert.Equal(expected.Order(), labelled.Order());
        var h = game.Context.AssetRegistry.LoadAllWithLabelAsync<AudioClip>(GameSounds.ClipLabel);
        game.RunUntil(() => h.IsDone, 600);
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        foreach (var (key, clip) in h.Result!) Assert.Equal(key, clip.Name);
    }

    [Fact]
    public void EffectsAreShortAndStartAndEndSilentlySoTheyNeverClick()
    {
        foreach (var name in ShippedNames())
        {
            var clip = Clips.Value[name];
            Assert.InRange(clip.Duration, 0.015, 1.2);
            Assert.InRange(clip.Peak, 0.15f, 1f);
            var s = clip.Samples;
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, name);
        }
    }

    [Fact]
    public void EffectsSoundDifferentFromEachOther()
    {
        var names = ShippedNames();
        var features = names.Select(n => Features(Clips.Value[n])).ToList();
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = i + 1; j < names.Count; j++)
            {
                var (a, b) = (features[i], features[j]);
                // Differences are taken relative to the larger value: 0.2 s against 0.3 s gives
                // 0.1 / 0.3 = 0.33, which is enough alone. Two clips with no crossings give 0 / 0,
                // which is NaN and compares false, so length or low share must then separate them.
                var apart = Math.Abs(a.Duration - b.Duration) / Math.Max(a.Duration, b.Duration) > 0.25
                    || Math.Abs(a.Crossings - b.Crossings) / Math.Max(a.Crossings, b.Crossings) > 0.25
                    || Math.Abs(a.Low - b.Low) > 0.25;
                Assert.True(apart, $"{names[i]} and {names[j]} are too alike: {a} {b}");
            }
        }
    }

    [Fact]
    public void TheTrackIsCalmAndLoopsWithoutASeam()
    {
        var clip = Clips.Value["331_full_in-the-lab_0146"];
        var s = clip.Samples;
        Assert.True(clip.Duration > 10, "long enough not to tire");
        Assert.True(clip.Peak <= 0.8f, "calm level");
        // The steepest step inside the track is the yardstick for the jump from the last sample
        // back to the first.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, "the wrap-round jumps no further than any neighbouring samples");
        // No dip at the seam: the level around the wrap matches the level across the track.
        Assert.True(Rms(s[^2205..]) + Rms(s[..2205]) > 0.3 * Rms(s));
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Length, zero crossings per second (brightness), and the share of energy below about 300 Hz.</summary>
    private static (double Duration, double Crossings, double Low) Features(AudioClip clip)
    {
        var s = clip.Samples;
        var crossings = 0;
        double low = 0, all = 0, filtered = 0;
        // Coefficient of a one-pole low-pass filter with its corner at 300 Hz. At 22050 samples
        // per second it is about 0.082, so the filtered value moves 8.2 percent of the way to each
        // new sample.
        var k = 1 - Math.Exp(-2 * Math.PI * 300 / clip.SampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            // Zero counts as positive, so touching zero from above is no crossing. A 440 Hz sine
            // crosses about 880 times a second.
            if (i > 0 && (s[i] >= 0) != (s[i - 1] >= 0)) crossings++;
            filtered += k * (s[i] - filtered);
            low += filtered * filtered;
            all += s[i] * s[i];
        }
        return (clip.Duration, crossings / clip.Duration, all > 0 ? low / all : 0);
    }
}
