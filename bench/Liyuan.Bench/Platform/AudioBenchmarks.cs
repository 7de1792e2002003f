using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Audio;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Bench.Platform;

/// <summary>Start-up cost of building sounds from code, and the per-frame cost of the mixer.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly Synthesizer synth = new(44100);
    private SilentAudioBackend backend = null!;
    private AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clips = new AudioClipRegistry();
        var bank = new SoundBank(clips, synth);
        bank.Add("shot", s => SoundRecipes.Shot(s));
        bank.Add("coin", s => SoundRecipes.Coin(s));
        backend = new SilentAudioBackend();
        mixer = new AudioMixer(backend, clips, NullLogger<AudioMixer>.Instance);
        for (var i = 0; i < 50; i++)
        {
            mixer.PlayEffect("shot");
            mixer.PlayEffect("coin");
            mixer.Update(0.016f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mixer.Dispose();
        backend.Dispose();
    }

    /// <summary>The default four-bar calm loop at 44.1 kHz (about 13 s of audio).</summary>
    [Benchmark]
    public float[] CalmMusicLoop() => SoundRecipes.CalmLoop(synth);

    /// <summary>A set of ten short effects.</summary>
    [Benchmark]
    public int TenEffects() =>
        SoundRecipes.Blip(synth).Length + SoundRecipes.Click(synth).Length + SoundRecipes.Shot(synth).Length
        + SoundRecipes.Zap(synth).Length + SoundRecipes.Thud(synth).Length + SoundRecipes.Boom(synth).Length
        + SoundRecipes.Coin(synth).Length + SoundRecipes.Fanfare(synth).Length + SoundRecipes.Chime(synth).Length
        + SoundRecipes.Buzz(synth).Length;

    /// <summary>A busy frame: two effects started and the mixer's update.</summary>
    [Benchmark]
    public int MixerFrame()
    {
        mixer.PlayEffect("shot");
        mixer.PlayEffect("coin");
        mixer.Update(0.016f);
        return mixer.PlayingEffects;
    }
}
