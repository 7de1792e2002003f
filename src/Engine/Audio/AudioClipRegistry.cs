namespace Liyuan.Engine.Audio;

/// <summary>Clips by name (ordinal, case-sensitive). Filled at start, read by the players; main thread only.</summary>
public sealed class AudioClipRegistry
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Number of clips.</summary>
    public int Count => clips.Count;

    /// <summary>Every clip name.</summary>
    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>Every clip.</summary>
    public IReadOnlyCollection<AudioClip> Clips => clips.Values;

    /// <summary>Adds a clip; false (and nothing changes) when its name is taken.</summary>
    public bool Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clips.TryAdd(clip.Name, clip);
    }

    /// <summary>Adds a clip or replaces the one with its name. Voices already made keep playing the old clip.</summary>
    public void Set(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    /// <summary>Looks a clip up by name.</summary>
    public bool TryGet(string name, out AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        return clips.TryGetValue(name, out clip!);
    }

    /// <summary>The clip with this name, or null.</summary>
    public AudioClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return clips.GetValueOrDefault(name);
    }

    /// <summary>True when a clip has this name.</summary>
    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return clips.ContainsKey(name);
    }

    /// <summary>Removes a clip; false when there was none of that name.</summary>
    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return clips.Remove(name);
    }
}
