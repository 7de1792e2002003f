/*
 * Checks how AudioManager sorts clips into a looping music track and short effects, switches each
 * kind on and off, and clears away finished effect players. A silent backend exposes its voices,
 * so tests can read volume, position and play count without any sound output. The backend and the
 * labelled clips must be in place before the boot, so the constructor sets them up. A finished
 * effect stops sounding by itself, but its player is removed only by a later clean-up, so
 * SourceCount can be higher than SoundingEffects.
 */
using Liyuan.Engine.Audio;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

/// <summary>The music and sound manager on the silent backend with short clips made for the test.</summary>
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The clip of this name ends up in the music list, while the other two end up among the
    /// effects.
    /// </summary>
    private const string Music = "331_full_in-the-lab_0146";
    private readonly TestGame game = new();
    private readonly SilentAudioBackend backend = new();

    public AudioManagerTests()
    {
        game.Context.Audio = backend;
        var synth = new Synthesizer(8000);
        // The lengths matter to the clean-up test: shot is over well within half a second, while
        // boom must outlast the first clean-up but not the second.
        Register(synth, Music, 4.0);
        Register(synth, "shot", 0.1);
        Register(synth, "boom", 5.0);
    }

    public void Dispose()
    {
        game.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// The samples are all zero, since only name and length count here. The label is what lets the
    /// manager find the clip.
    /// </summary>
    private void Register(Synthesizer synth, string name, double seconds) =>
        game.Context.AssetRegistry.RegisterObject(name, () => synth.ToClip(name, new float[synth.FramesFor(seconds)]), labels: AudioManager.ClipLabel);

    /// <summary>
    /// The callback changes fields before the manager joins the scene, so its start already sees
    /// them, as it would see values set in a scene.
    /// </summary>
    private AudioManager Boot(CallBack<AudioManager>? scene = null)
    {
        var manager = new AudioManager();
        scene?.Invoke(manager);
        game.BootLauncher(l => l.loadedWaitingTime = 0, s => s.CreateObject(nameof(AudioManager)).AddComponent(manager));
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 60);
        Assert.True(game.Launcher.allProgramLoadDone);
        return manager;
    }

    /// <summary>
    /// Single throws unless exactly one voice loops, so each use also proves that no second music
    /// voice was started.
    /// </summary>
    private SilentAudioVoice MusicVoice => backend.Voices.Single(v => v.IsLooping);

    private int SoundingEffects => backend.Voices.Count(v => !v.IsLooping && v.IsPlaying);

    [Fact]
    public void TheTrackIsMusicEveryOtherClipAnEffectAndTheTrackLoopsAtTheSceneVolume()
    {
        var m = Boot(a => a.musicMaxVolume = 0.4f);
        Assert.Equal([Music], m.musicClips.Select(c => c.Name));
        Assert.Equal(["shot", "boom"], m.sourceClips.Select(c => c.Name));
        Assert.True(MusicVoice.IsPlaying);
        Assert.Equal(Music, MusicVoice.Clip.Name);
        Assert.Equal(0.4f, MusicVoice.Volume, 3);
    }

    [Fact]
    public void WithEffectsOffPlaySourceMakesNoPlayer()
    {
        var m = Boot();
        m.SwitchSource(false);
        m.PlaySource("shot");
        // With effects off the request makes no player at all, instead of a muted one.
        Assert.Equal(0, m.SourceCount);
        Assert.Equal(0, SoundingEffects);
        m.SwitchSource(true);
        m.PlaySource("shot");
        Assert.Equal(1, m.SourceCount);
        Assert.Equal(1, SoundingEffects);
    }

    [Fact]
    public void SwitchingEffectsOffStopsAndRemovesEveryPlayingEffect()
    {
        var m = Boot();
        m.PlaySource("boom");
        m.PlaySource("boom");
        m.PlaySource("shot");
        Assert.Equal(3, m.SourceCount);
        Assert.Equal(3, SoundingEffects);
        // This removes the players at once, without waiting for the clean-up tick.
        m.SwitchSource(false);
        Assert.Equal(0, m.SourceCount);
        Assert.Equal(0, SoundingEffects);
        Assert.False(m.sourceOpen);
    }

    [Fact]
    public void WithMusicOffAtStartTheTrackRunsSilentlyAndSwitchingOnDoesNotRestartIt()
    {
        // Set before the start, so the track begins at volume 0 but still plays.
        var m = Boot(a => a.musicOpen = false);
        var voice = MusicVoice;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, voice.Volume);
        game.Seconds(1.0);
        var position = voice.Position;
        Assert.True(position > 0.5);
        m.SwitchMusic(true);
        Assert.Equal(m.musicMaxVolume, voice.Volume, 3);
        Assert.Same(voice, MusicVoice);
        // A play count of 1 and a position that has not gone back show that switching on only
        // raises the volume.
        Assert.Equal(1, voice.PlayCount);
        Assert.True(voice.Position >= position);
        m.SwitchMusic(false);
        // Switching off mutes the voice and leaves it running, which is why it can later resume
        // without a restart.
        Assert.Equal(0f, voice.Volume);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void AFinishedEffectPlayerIsRemovedAtTheNextCleanUpTickAndALongOneStays()
    {
        var m = Boot();
        // Unscaled time is the clock used to wait for the clean-up ticks counted from here.
        var started = game.Host.Time.UnscaledTime;
        m.PlaySource("shot");
        m.PlaySource("boom");
        game.Seconds(0.5);
        Assert.Equal(1, SoundingEffects);
        Assert.Equal(2, m.SourceCount);           // finished, but only the clean-up removes it
        // The extra 0.05 seconds carry the wait past the tick. The short clip is gone by then and
        // boom is left.
        game.RunUntil(() => game.Host.Time.UnscaledTime - started >= m.sourceUpdateInterval + 0.05, 400);
        Assert.Equal(1, m.SourceCount);
        Assert.Equal("boom", m.sources[0].Name);
        // This works only while boom's 5 seconds end between one and two intervals, so a change to
        // sourceUpdateInterval may need another clip length.
        game.RunUntil(() => game.Host.Time.UnscaledTime - started >= (2 * m.sourceUpdateInterval) + 0.05, 400);
        Assert.Equal(0, m.SourceCount);
    }

    [Fact]
    public void UnknownNamesLogTheirMessageAndPlayNothing()
    {
        var m = Boot();
        m.PlaySource("nope");
        // The lists are kept apart: the music track cannot be played as an effect, nor an effect
        // as music. Each attempt logs an error.
        m.PlaySource(Music);
        m.PlayMusic("shot");
        Assert.Equal(0, m.SourceCount);
        Assert.Equal(0, SoundingEffects);
        // The rejected request leaves the current track playing.
        Assert.Equal(Music, MusicVoice.Clip.Name);
        Assert.Contains(game.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "音源列表中不存在此名称音源: nope");
        Assert.Contains(game.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "音源列表中不存在此名称音源: " + Music);
        Assert.Contains(game.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "背景音乐列表中不存在此名称音乐: shot");
    }

    [Fact]
    public void LosingWindowFocusHoldsMusicAndEffectsUntilItComesBack()
    {
        var m = Boot();
        m.PlaySource("boom");
        game.Context.ReportFocus(false);
        Assert.True(MusicVoice.IsPaused);
        Assert.All(backend.Voices.Where(v => !v.IsLooping && v.IsPlaying), v => Assert.True(v.IsPaused));
        var held = MusicVoice.Position;
        game.Seconds(1.0);
        // The positions match exactly after a second, so the music is held and not just muted.
        Assert.Equal(held, MusicVoice.Position);
        m.PlaySource("shot");
        // The count covers boom alone, so an effect requested without focus gets no player.
        Assert.Equal(1, m.SourceCount);
        game.Context.ReportFocus(true);
        Assert.False(MusicVoice.IsPaused);
        game.Seconds(0.2);
        Assert.True(MusicVoice.Position > held);
    }

    [Fact]
    public void PlayingEffectsInAFightAllocatesNothingOnceWarm()
    {
        var m = Boot();
        // Two warm-up rounds let lists and reused objects grow to their working size. The 30
        // frames between them give the shots time to end, so the clean-up has finished players to
        // release.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 200; i++)
            {
                m.PlaySource("shot");
                m.CleanUp();
            }
            game.Frames(30);
            m.CleanUp();
        }
        // This counter covers only the current thread, so work on other threads does not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            m.PlaySource("shot");
            m.CleanUp();
        }
        // Zero is exact: a single string, closure or list growth in PlaySource or CleanUp makes
        // this fail.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
