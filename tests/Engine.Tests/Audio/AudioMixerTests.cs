/*
 * Drives the audio mixer against a silent backend, whose voices record volume, position and play
 * count, so playback can be checked without a sound device. A test starts music or effects by clip
 * name, advances time with Frames, and inspects the voices: looping ones are music, the others
 * effects. Effects share a pool of at most four voices, which the mixer reclaims during Update.
 * xUnit makes a new instance of this class for each test, so the backend, clips and mixer start
 * fresh.
 */
using Liyuan.Engine.Audio;
using Liyuan.Engine.Tests.Support;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private const string Music = "331_full_in-the-lab_0146";
    private readonly SilentAudioBackend backend = new();
    private readonly AudioClipRegistry clips = new();
    private readonly AudioMixer mixer;

    public AudioMixerTests()
    {
        // Clip length is the sample count divided by the rate of 22050. The tests' frame counts
        // depend on these lengths, so changing one means rechecking the sums below.
        var bank = new SoundBank(clips, new Synthesizer(22050));
        bank.Add(Music, new float[22050 * 4]);     // 4 s
        bank.Add("shot", new float[22050 / 10]);   // 0.1 s
        bank.Add("coin", new float[22050 / 4]);    // 0.25 s
        bank.Add("boom", new float[22050]);        // 1 s
        mixer = new AudioMixer(backend, clips, new RecordingLogger<AudioMixer>(), maxEffectVoices: 4);
    }

    public void Dispose()
    {
        // The mixer goes first, because it still has voices of the backend to release.
        mixer.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// Single throws unless exactly one looping voice exists, so using this also checks that music
    /// has not been doubled.
    /// </summary>
    private SilentAudioVoice MusicVoice => backend.Voices.Single(v => v.IsLooping);

    private IEnumerable<SilentAudioVoice> EffectVoices => backend.Voices.Where(v => !v.IsLooping);

    /// <summary>
    /// At the default step of 0.02 s, 50 frames make one second.
    /// </summary>
    private void Frames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            mixer.Update(dt);
        }
    }

    [Fact]
    public void WithEffectsMutedPlayingAnEffectMakesNoVoice()
    {
        mixer.EffectsMuted = true;

        Assert.False(mixer.PlayEffect("shot"));

        Assert.Empty(backend.Voices);
        Assert.Equal(0, mixer.PlayingEffects);
    }

    [Fact]
    public void MutingEffectsStopsEveryPlayingEffect()
    {
        Assert.True(mixer.PlayEffect("shot"));
        Assert.True(mixer.PlayEffect("coin"));
        Assert.True(mixer.PlayEffect("boom"));
        Assert.Equal(3, EffectVoices.Count(v => v.IsPlaying));

        mixer.EffectsMuted = true;

        Assert.Equal(0, mixer.PlayingEffects);
        Assert.DoesNotContain(EffectVoices, v => v.IsPlaying);
        // Unmuting does not bring the stopped effects back; it only allows new ones.
        mixer.EffectsMuted = false;
        Assert.True(mixer.PlayEffect("shot"));
    }

    [Fact]
    public void MutedMusicRunsSilentlyAndUnmutingRestoresVolumeWithoutRestart()
    {
        mixer.MusicVolume = 0.6f;
        mixer.MusicMuted = true;
        Assert.True(mixer.PlayMusic(Music));
        Assert.Equal(0f, MusicVoice.Volume);
        Assert.True(mixer.IsMusicPlaying);
        Frames(50);

        mixer.MusicMuted = false;

        // The voice kept running at volume 0 for 50 frames, so the position is 1 s and the play
        // count is still 1.
        Assert.Equal(0.6f, MusicVoice.Volume);
        Assert.Equal(1, MusicVoice.PlayCount);
        Assert.Equal(1.0, MusicVoice.Position, 3);
    }

    [Fact]
    public void MusicLoopsPastTheEndOfItsClip()
    {
        mixer.PlayMusic(Music);

        Frames(250); // 5 s of a 4 s clip

        Assert.True(mixer.IsMusicPlaying);
        // 5 s into a 4 s loop leaves the position at 5 - 4 = 1 s.
        Assert.Equal(1.0, MusicVoice.Position, 3);
    }

    [Fact]
    public void PlayingTheSameMusicAgainKeepsItAndAnotherClipReplacesIt()
    {
        mixer.PlayMusic(Music);
        Frames(10);
        var first = MusicVoice;

        Assert.True(mixer.PlayMusic(Music));
        // Asking for the track that is already playing succeeds but must not restart it.
        Assert.Equal(1, first.PlayCount);

        Assert.True(mixer.PlayMusic("boom"));
        Assert.True(first.IsDisposed);
        Assert.Equal("boom", mixer.CurrentMusic);
        // An unknown name is refused before the current track is touched.
        Assert.False(mixer.PlayMusic("no such track"));
        Assert.Equal("boom", mixer.CurrentMusic);
    }

    [Fact]
    public void FinishedEffectIsReclaimedAtTheNextUpdateAndItsVoiceReused()
    {
        mixer.PlayEffect("shot");
        Frames(4); // 0.08 s
        Assert.Equal(1, mixer.PlayingEffects);

        Frames(2); // 0.12 s: the clip has ended
        Assert.Equal(0, mixer.PlayingEffects);

        mixer.PlayEffect("shot");
        Assert.Single(EffectVoices);
        // One voice with two plays means the finished voice went back to the pool and was used
        // again.
        Assert.Equal(2, EffectVoices.Single().PlayCount);
    }

    [Fact]
    public void SameEffectCanSoundSeveralTimesAtOnce()
    {
        mixer.PlayEffect("boom");
        Frames(5);
        mixer.PlayEffect("boom");
        mixer.PlayEffect("boom");

        Assert.Equal(3, mixer.PlayingEffects);
        Assert.Equal(3, EffectVoices.Count(v => v.IsPlaying));
    }

    [Fact]
    public void EffectBeyondTheLimitTakesTheOldestVoice()
    {
        mixer.PlayEffect("boom");
        var oldest = EffectVoices.Single();
        // No frame runs between these calls, so no voice can end by itself. The three coins fill
        // the limit of 4, and the next effect has to take the voice of "boom", the one started
        // first, though its clip has the longest time left.
        mixer.PlayEffect("coin");
        mixer.PlayEffect("coin");
        mixer.PlayEffect("coin");

        Assert.True(mixer.PlayEffect("shot"));

        Assert.Equal(4, mixer.PlayingEffects);
        Assert.False(oldest.IsPlaying);
        Assert.Equal(4, EffectVoices.Count(v => v.IsPlaying));
    }

    [Fact]
    public void PauseAllHoldsEverythingAndResumeAllGoesOn()
    {
        mixer.PlayMusic(Music);
        mixer.PlayEffect("boom");
        Frames(10);

        mixer.PauseAll();
        // 100 frames are 2 s, longer than the 1 s "boom"; that it still counts as playing shows
        // its time stood still.
        Frames(100);

        Assert.True(mixer.IsPaused);
        Assert.True(MusicVoice.IsPaused);
        Assert.Equal(0.2, MusicVoice.Position, 3);
        Assert.Equal(1, mixer.PlayingEffects);
        // A new effect is refused while paused, not kept for later.
        Assert.False(mixer.PlayEffect("shot"));

        mixer.ResumeAll();
        Frames(10);

        Assert.False(MusicVoice.IsPaused);
        Assert.Equal(0.4, MusicVoice.Position, 3);
        // 10 frames before the pause and 10 after it give 20 * 0.02 = 0.4 s.
        Assert.Equal(0.4, EffectVoices.Single().Position, 3);
    }

    [Fact]
    public void MusicPausedOnItsOwnStaysPausedThroughAFocusChange()
    {
        mixer.PlayMusic(Music);
        mixer.PauseMusic();

        mixer.PauseAll();
        // ResumeAll lifts only the pause that PauseAll set; music paused by PauseMusic waits for
        // ResumeMusic.
        mixer.ResumeAll();

        Assert.True(MusicVoice.IsPaused);
        mixer.ResumeMusic();
        Assert.False(MusicVoice.IsPaused);
        Assert.Equal(1, MusicVoice.PlayCount);
    }

    [Fact]
    public void ResumingStoppedMusicStartsItAgain()
    {
        mixer.PlayMusic(Music);
        mixer.StopMusic();
        Assert.False(mixer.IsMusicPlaying);

        mixer.ResumeMusic();

        Assert.True(mixer.IsMusicPlaying);
        // The count of 2 shows that StopMusic kept the voice and that resuming played it anew,
        // unlike resuming after a pause, which leaves the count at 1.
        Assert.Equal(2, MusicVoice.PlayCount);
    }

    [Fact]
    public void VolumesMultiplyAndFollowChangesWhilePlaying()
    {
        mixer.MasterVolume = 0.8f;
        mixer.EffectsVolume = 0.5f;
        mixer.MusicVolume = 0.25f;
        mixer.PlayMusic(Music);
        mixer.PlayEffect("boom", 0.5f);

        // Effect: master 0.8 * effects 0.5 * own 0.5 = 0.2. Music: 0.8 * 0.25 = 0.2.
        Assert.Equal(0.2f, EffectVoices.Single().Volume, 5);
        Assert.Equal(0.2f, MusicVoice.Volume, 5);

        mixer.EffectsVolume = 1f;
        mixer.MasterVolume = 2f; // clamped to 1

        // With master held at 1 the effect gets 1 * 1 * 0.5 = 0.5 and the music 1 * 0.25 = 0.25,
        // both on voices that are already playing.
        Assert.Equal(0.5f, EffectVoices.Single().Volume, 5);
        Assert.Equal(0.25f, MusicVoice.Volume, 5);
    }

    [Fact]
    public void UnknownEffectPlaysNothing()
    {
        Assert.False(mixer.PlayEffect("nope"));
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void SteadyEffectPlaybackAllocatesNothing()
    {
        // The warm-up lets the voices be created and the code be compiled first, so the measured
        // loop sees only steady use.
        for (var warm = 0; warm < 20; warm++)
        {
            mixer.PlayEffect("shot");
            mixer.PlayEffect("coin");
            mixer.Update(0.05f);
        }

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            mixer.PlayEffect("shot");
            mixer.PlayEffect("coin");
            mixer.Update(0.05f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ATrackedEffectPlaysUntilItsClipEndsAndKeepsItsIdApartFromTheVoiceReusingIt()
    {
        var first = mixer.PlayEffectTracked("shot");
        // 0 means that nothing was played, so it is never a valid id.
        Assert.NotEqual(0, first);
        Assert.True(mixer.IsEffectPlaying(first));
        Frames(4);                    // 0.08 s of 0.1 s
        Assert.True(mixer.IsEffectPlaying(first));
        Frames(2);
        Assert.False(mixer.IsEffectPlaying(first));

        var second = mixer.PlayEffectTracked("shot");   // may take the pooled voice of the first
        Assert.NotEqual(first, second);
        Assert.True(mixer.IsEffectPlaying(second));
        // The id belongs to one playing of the effect, not to the voice, so an old id stays
        // finished even if its voice is busy again.
        Assert.False(mixer.IsEffectPlaying(first));
        Assert.False(mixer.IsEffectPlaying(0));
    }

    [Fact]
    public void ATrackedEffectHeldByPauseStillCountsAsPlayingAndAMutedOneIsNeverPlayed()
    {
        var id = mixer.PlayEffectTracked("boom");
        mixer.PauseAll();
        // 2 s pass, twice the clip's length, yet a paused effect has not ended.
        Frames(100);
        Assert.True(mixer.IsEffectPlaying(id));
        mixer.ResumeAll();
        mixer.EffectsMuted = true;
        // Muting stops the effect for good, so its id ends as well.
        Assert.False(mixer.IsEffectPlaying(id));
        Assert.Equal(0, mixer.PlayEffectTracked("boom"));
    }

    [Fact]
    public void ATrackedEffectThatLostItsVoiceToANewerOneIsNoLongerPlaying()
    {
        var oldest = mixer.PlayEffectTracked("boom");
        // These four make five in all, so the last one takes the voice of the first.
        for (var i = 0; i < 4; i++) mixer.PlayEffectTracked("boom");   // the limit is 4
        Assert.False(mixer.IsEffectPlaying(oldest));
        Assert.Equal(4, mixer.PlayingEffects);
    }

    [Fact]
    public void DisposingReleasesEveryVoice()
    {
        mixer.PlayMusic(Music);
        mixer.PlayEffect("shot");
        Frames(10);
        mixer.PlayEffect("coin");

        // The class's own Dispose calls this again after the test, so a second call must do no
        // harm.
        mixer.Dispose();

        Assert.Empty(backend.Voices);
    }
}
