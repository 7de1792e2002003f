/*
 * Checks the store that maps names to audio clips, the validation done when a clip is made, and
 * the sound bank that fills the store. Add keeps an existing clip and returns false, while Set and
 * the bank's Add replace it. Clips hold float samples with a rate, from which length and peak
 * follow.
 */
using Liyuan.Engine.Audio;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class AudioClipRegistryTests
{
    /// <summary>
    /// The samples are all zero, since these tests look only at names and identity.
    /// </summary>
    private static AudioClip Clip(string name, int frames = 100) => new(name, new float[frames], 22050);

    [Fact]
    public void ClipsAreFoundByExactName()
    {
        var registry = new AudioClipRegistry();
        var shot = Clip("shot_normal");
        Assert.True(registry.Add(shot));
        Assert.True(registry.Add(Clip("331_full_in-the-lab_0146")));

        Assert.True(registry.TryGet("shot_normal", out var found));
        Assert.Same(shot, found);
        Assert.Same(shot, registry.Find("shot_normal"));
        // Lookup is case-sensitive, and Find gives null for an unknown name instead of throwing.
        Assert.Null(registry.Find("Shot_Normal"));
        Assert.False(registry.TryGet("missing", out _));
        Assert.Equal(2, registry.Count);
        // Names are sorted before comparing, so the test does not depend on the registry's own
        // order.
        Assert.Equal(["331_full_in-the-lab_0146", "shot_normal"], registry.Names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AddKeepsTheFirstClipOfANameAndSetReplacesIt()
    {
        var registry = new AudioClipRegistry();
        var first = Clip("coin", 10);
        var second = Clip("coin", 20);

        registry.Add(first);
        Assert.False(registry.Add(second));
        Assert.Same(first, registry.Find("coin"));

        registry.Set(second);
        Assert.Same(second, registry.Find("coin"));
        Assert.Equal(1, registry.Count);

        Assert.True(registry.Remove("coin"));
        Assert.False(registry.Remove("coin"));
        Assert.False(registry.Contains("coin"));
    }

    [Fact]
    public void ClipReportsItsLengthAndPeak()
    {
        var clip = new AudioClip("c", [0f, 0.5f, -0.75f, 0f], 8000);

        Assert.Equal(4, clip.FrameCount);
        // 4 frames at 8000 a second last 4 / 8000 = 0.0005 s.
        Assert.Equal(0.0005, clip.Duration, 9);
        // The peak is the largest absolute value, so -0.75 outweighs 0.5.
        Assert.Equal(0.75f, clip.Peak);
    }

    [Fact]
    public void ClipRefusesBadSamplesAndRates()
    {
        // Empty or non-finite samples and a blank name are refused on construction, so a clip that
        // exists has at least one finite sample. A rate of 100 is out of range.
        Assert.Throws<ArgumentException>(() => new AudioClip("c", [], 22050));
        Assert.Throws<ArgumentException>(() => new AudioClip("c", [0f, float.NaN], 22050));
        Assert.Throws<ArgumentException>(() => new AudioClip("c", [float.PositiveInfinity], 22050));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", [0f], 100));
        Assert.Throws<ArgumentException>(() => new AudioClip(" ", [0f], 22050));
    }

    [Fact]
    public void SoundBankBuildsAndRegistersClipsAtTheSynthesizerRate()
    {
        var registry = new AudioClipRegistry();
        var bank = new SoundBank(registry, new Synthesizer(22050));

        var coin = bank.Add("coin", s => SoundRecipes.Coin(s));
        // Unlike the registry's Add, the bank's Add replaces a clip of the same name; the
        // differing frame counts below confirm that the second recipe was built.
        var replaced = bank.Add("coin", s => SoundRecipes.Blip(s));

        Assert.Equal(22050, coin.SampleRate);
        Assert.Same(replaced, registry.Find("coin"));
        Assert.NotEqual(coin.FrameCount, replaced.FrameCount);
    }
}
