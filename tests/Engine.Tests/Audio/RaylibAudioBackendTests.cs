/*
 * Runs the raylib audio backend against an opened device, first through single voices and then
 * through AudioMixer. Playback advances in real time while the backend needs regular Update calls,
 * so the tests alternate updates with short sleeps until a condition holds or ten seconds pass.
 * The backend comes from the NullAudioDevice handed to the constructor, and the tests dispose the
 * voices and the mixer they create, but not the backend. Clips are synthesised on the spot, so no
 * sound files are needed.
 */
using Liyuan.Engine.Audio;
using Liyuan.Engine.Tests.Support;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// driving the device at the same time.
/// </summary>
[Collection(RaylibNativeCollection.Name)]
public sealed class RaylibAudioBackendTests(NullAudioDevice device)
{
    private static readonly Synthesizer Synth = new(22050);

    /// <summary>
    /// The condition is tested before the first update, so one that already holds returns at once.
    /// The deadline turns a voice that never gets there into a failure naming what was awaited,
    /// instead of a hang.
    /// </summary>
    private static void Pump(IAudioBackend backend, Func<bool> until, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting for " + what);
            backend.Update(0.016f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void DeviceOpensAndIsAudible()
    {
        var backend = device.Require();

        Assert.True(backend.IsAudible);
        Assert.Equal("raylib", backend.Name);
    }

    [Fact]
    public void OneShotPlaysAndThenFinishes()
    {
        var backend = device.Require();
        var clip = Synth.ToClip("blip", SoundRecipes.Blip(Synth));
        using var voice = backend.CreateVoice(clip, looping: false);
        voice.Volume = 0.5f;

        voice.Play();

        Assert.Equal(0.5f, voice.Volume);
        Pump(backend, () => !voice.IsPlaying, "the one-shot to end");
        Assert.False(voice.IsPaused);
    }

    [Fact]
    public void SeveralVoicesOfOneClipShareItsSound()
    {
        var backend = device.Require();
        var clip = Synth.ToClip("coin", SoundRecipes.Coin(Synth));
        using var a = backend.CreateVoice(clip, looping: false);
        using var b = backend.CreateVoice(clip, looping: false);

        a.Play();
        b.Play();

        Pump(backend, () => !a.IsPlaying && !b.IsPlaying, "both voices to end");
    }

    [Fact]
    public void LoopingVoiceIsFedEveryFrameUntilStopped()
    {
        var backend = device.Require();
        var clip = Synth.ToClip("loop", Synth.MusicLoop(new MusicLoopRecipe { Chords = [[57, 60, 64]] }));
        using var voice = backend.CreateVoice(clip, looping: true);
        var stream = Assert.IsType<RaylibStreamVoice>(voice);

        voice.Play();
        // Far past the clip's own length: a loop never ends by itself.
        Pump(backend, () => stream.FramesFed > clip.FrameCount * 2L, "the stream to wrap round twice");
        Assert.True(voice.IsPlaying);

        voice.Pause();
        // Twenty updates after this snapshot must feed nothing more. A paused voice still reports
        // IsPlaying, so that flag alone does not mean sound is advancing.
        var fed = stream.FramesFed;
        for (var i = 0; i < 20; i++)
        {
            backend.Update(0.016f);
            Thread.Sleep(2);
        }

        Assert.True(voice.IsPaused);
        Assert.True(voice.IsPlaying);
        Assert.Equal(fed, stream.FramesFed);

        voice.Resume();
        Pump(backend, () => stream.FramesFed > fed, "feeding to go on after resuming");
        voice.Stop();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void MixerDrivesTheDeviceBackend()
    {
        var backend = device.Require();
        var clips = new AudioClipRegistry();
        var bank = new SoundBank(clips, Synth);
        bank.Add("music", s => s.MusicLoop(new MusicLoopRecipe { Chords = [[48, 55]] }));
        bank.Add("shot", s => SoundRecipes.Shot(s));
        using var mixer = new AudioMixer(backend, clips, new RecordingLogger<AudioMixer>());

        Assert.True(mixer.PlayMusic("music"));
        Assert.True(mixer.PlayEffect("shot"));
        mixer.PauseAll();
        mixer.ResumeAll();

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Pump is not used here because the mixer, not the backend, has to be updated for its
        // count of playing effects to fall.
        while (mixer.PlayingEffects > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the effect never ended");
            mixer.Update(0.016f);
            Thread.Sleep(5);
        }

        // The music loops, so it must outlast the effect.
        Assert.True(mixer.IsMusicPlaying);
    }
}
