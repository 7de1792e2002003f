using Liyuan.Engine.Assets;
using Liyuan.Engine.Audio;
using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>
/// Plays the one background track and the short effects. Clips come once at start from the assets labelled "Clip":
/// the track "331_full_in-the-lab_0146" is music, every other clip an effect. The music and sound switches live in
/// the player profile and are applied here; every effect gets its own player, and finished players are cleared
/// every <see cref="sourceUpdateInterval"/> seconds. Sound holds while the window is out of focus.
/// </summary>
public sealed class AudioManager : ManagerBase
{
    /// <summary>Asset label of the clips.</summary>
    public const string ClipLabel = "Clip";

    /// <summary>The background track.</summary>
    public const string MusicClipName = "331_full_in-the-lab_0146";

    /// <summary>Seconds between clean-ups of finished effect players.</summary>
    public int sourceUpdateInterval = 3;

    /// <summary>Clips usable as mixer.</summary>
    public List<AudioClip> musicClips = new();

    /// <summary>Clips usable as effects.</summary>
    public List<AudioClip> sourceClips = new();

    public bool musicOpen = true;
    public bool sourceOpen = true;

    /// <summary>The music player's volume when music is on.</summary>
    public float musicMaxVolume = 0.6f;

    /// <summary>The effect players sounding or finished since the last clean-up, oldest first.</summary>
    public readonly List<EffectPlayer> sources = new();

    public UserDataServices? userDataServices;

    private float musicVolume = 1f;
    private float sourceVolume = 1f;
    private readonly AudioClipRegistry clips = new();
    private AudioMixer? mixer;
    private IAudioBackend? ownedBackend;
    private GameContext? context;
    private AssetHandle<IReadOnlyList<KeyValuePair<string, AudioClip>>>? clipsHandle;
    private IDisposable? cleanUpTimer;
    private ILogger logger = NullLogger.Instance;

    /// <summary>One effect player: the clip it was given and the mixer's id of that one sounding.</summary>
    public readonly record struct EffectPlayer(string Name, long PlayId);

    /// <summary>The mixer under the players; null before <see cref="Init"/>.</summary>
    public AudioMixer? Mixer => mixer;

    /// <summary>Effect players under the manager (finished ones stay until the next clean-up).</summary>
    public int SourceCount => sources.Count;

    /// <summary>Takes the backend and starts the one load: every clip labelled "Clip".</summary>
    public override void Init()
    {
        var launcher = GameLanuncher.Ins;
        context = launcher.Context;
        logger = context.CreateLogger(nameof(AudioManager));
        IAudioBackend backend;
        if (context.Audio != null) backend = context.Audio;
        else backend = ownedBackend = new SilentAudioBackend();
        mixer = new AudioMixer(backend, clips, context.Host.LoggerFactory.CreateLogger<AudioMixer>());
        // The desktop's volumes scale the track's own level and every effect from the first sound on.
        musicVolume = context.Settings.MusicVolume;
        sourceVolume = context.Settings.SoundVolume;
        mixer.MusicVolume = musicMaxVolume * musicVolume;
        mixer.EffectsVolume = sourceVolume;
        context.FocusChanged += OnFocusChanged;
        asyncLoadDone = false;
        maxLoadedCount = 1;
        clipsHandle = context.AssetRegistry.LoadAllWithLabelAsync<AudioClip>(ClipLabel, OnClipsLoaded);
    }

    private void OnClipsLoaded(AssetHandle<IReadOnlyList<KeyValuePair<string, AudioClip>>> handle)
    {
        if (handle.Result is { } loaded)
        {
            foreach (var (_, clip) in loaded)
            {
                if (clip.Name == MusicClipName) musicClips.Add(clip);
                else sourceClips.Add(clip);
                clips.Set(clip);
            }
        }
        // Without clips (the registry logged why) the game plays silently and every request logs its miss.
        CheckAsyncLoadDone();
    }

    /// <summary>Applies the profile's switches, starts the track and the clean-up timer.</summary>
    public override void OnStart()
    {
        if (GameLanuncher.Ins.TryGetService<UserDataServices>(out var profile))
        {
            userDataServices = profile;
            musicOpen = profile.MusicOpen;
            sourceOpen = profile.SourceOpen;
        }
        else
        {
            logger.LogDebug("没有玩家数据服务 音乐与音效保持开启");
        }
        mixer!.MusicMuted = !musicOpen;
        mixer.EffectsMuted = !sourceOpen;
        PlayMusic(MusicClipName);
        cleanUpTimer?.Dispose();
        cleanUpTimer = Observable.Interval(TimeSpan.FromSeconds(Math.Max(1, sourceUpdateInterval)), context!.Host.TimeProvider)
            .Subscribe(this, static (_, self) =>
            {
                if (self.sourceOpen) self.CleanUp();
            });
    }

    /// <summary>Plays the named music clip on the music player, looping.</summary>
    public void PlayMusic(string cilpName)
    {
        if (Find(musicClips, cilpName) == null)
        {
            logger.LogError("背景音乐列表中不存在此名称音乐: {Name}", cilpName);
            return;
        }
        mixer?.PlayMusic(cilpName);
    }

    /// <summary>Music on or off; the track runs on silently while off.</summary>
    public void SwitchMusic(bool isOn)
    {
        musicOpen = isOn;
        if (mixer != null) mixer.MusicMuted = !isOn;
    }

    /// <summary>Music loudness 0..1 of the desktop settings, applied over <see cref="musicMaxVolume"/>.</summary>
    public float MusicVolume => musicVolume;

    /// <summary>Effect loudness 0..1 of the desktop settings.</summary>
    public float SourceVolume => sourceVolume;

    /// <summary>Sets the music loudness (0..1) at once; the switch still mutes it.</summary>
    public void SetMusicVolume(float volume)
    {
        musicVolume = Math.Clamp(volume, 0f, 1f);
        if (mixer != null) mixer.MusicVolume = musicMaxVolume * musicVolume;
    }

    /// <summary>Sets the effect loudness (0..1) at once, sounding effects included.</summary>
    public void SetSourceVolume(float volume)
    {
        sourceVolume = Math.Clamp(volume, 0f, 1f);
        if (mixer != null) mixer.EffectsVolume = sourceVolume;
    }

    /// <summary>Resumes the music player.</summary>
    public void RestoreMusic() => mixer?.ResumeMusic();

    /// <summary>Stops the music player.</summary>
    public void StopMusic() => mixer?.StopMusic();

    /// <summary>Effects on or off; switching off stops and removes every effect player.</summary>
    public void SwitchSource(bool isOn)
    {
        sourceOpen = isOn;
        if (mixer != null) mixer.EffectsMuted = !isOn;
        if (!isOn) sources.Clear();
    }

    /// <summary>Plays the named effect once on a player of its own; nothing while effects are off.</summary>
    public void PlaySource(string cilpName)
    {
        // PERF: every shot comes here; the player is a value in a list that keeps its capacity.
        if (!sourceOpen || mixer == null) return;
        if (Find(sourceClips, cilpName) == null)
        {
            logger.LogError("音源列表中不存在此名称音源: {Name}", cilpName);
            return;
        }
        var id = mixer.PlayEffectTracked(cilpName);
        // Paused (window out of focus) or muted: nothing sounds, so no player is made.
        if (id != 0) sources.Add(new EffectPlayer(cilpName, id));
    }

    /// <summary>Removes every effect player that no longer plays.</summary>
    public void CleanUp()
    {
        if (mixer == null) return;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (!mixer.IsEffectPlaying(sources[i].PlayId)) sources.RemoveAt(i);
        }
    }

    protected override void Update() => mixer?.Update(Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        cleanUpTimer?.Dispose();
        if (context != null) context.FocusChanged -= OnFocusChanged;
        clipsHandle?.Release();
        mixer?.Dispose();
        ownedBackend?.Dispose();
    }

    private void OnFocusChanged(bool focused)
    {
        if (mixer == null) return;
        if (focused) mixer.ResumeAll();
        else mixer.PauseAll();
    }

    private static AudioClip? Find(List<AudioClip> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Name == name) return list[i];
        }
        return null;
    }
}
