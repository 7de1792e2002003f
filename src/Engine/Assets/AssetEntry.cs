namespace Liyuan.Engine.Assets;

/// <summary>One registered asset: how to load and unload it, and its load state and claims.</summary>
internal sealed class AssetEntry
{
    public AssetEntry(string key, string[] labels, string source)
    {
        Key = key;
        Labels = labels;
        Source = source;
    }

    public string Key { get; }
    public string[] Labels { get; }

    /// <summary>Where it comes from, for messages: a path or the kind of builder.</summary>
    public string Source { get; }

    /// <summary>Work done off the main thread (file read and parse, sheet pixels).</summary>
    public Func<object>? WorkerLoad;

    /// <summary>Main-thread step after the worker's (texture creation), or the whole load when there is no worker step.</summary>
    public Func<object?, object>? MainThreadLoad;

    /// <summary>Frees what the load made (textures, render targets).</summary>
    public Action<object>? Unload;

    public EntryState State;
    public object? Value;
    public int RefCount;
    public readonly List<IEntryClaim> Waiters = new();

    public enum EntryState { Unloaded, Loading, Loaded }
}
