using Liyuan.Engine.Time;

namespace Liyuan.Game.Framework;

/// <summary>Config tables held in memory (tests and tools); completions are queued on the dispatcher like file loads.</summary>
public sealed class MemoryConfigTextSource : IConfigTextSource
{
    private readonly Dictionary<string, string> texts = new();
    private readonly MainThreadDispatcher dispatcher;

    public MemoryConfigTextSource(MainThreadDispatcher dispatcher)
    {
        this.dispatcher = dispatcher;
    }

    /// <summary>Keys requested so far, in order.</summary>
    public List<string> Requested { get; } = new();

    /// <summary>Sets or replaces the text of a table.</summary>
    public MemoryConfigTextSource Set(string assetKey, string text)
    {
        texts[assetKey] = text;
        return this;
    }

    /// <inheritdoc />
    public void LoadText(string assetKey, CallBack<string> loaded, CallBack<string> failed)
    {
        Requested.Add(assetKey);
        if (texts.TryGetValue(assetKey, out var text)) dispatcher.Post(() => loaded(text));
        else dispatcher.Post(() => failed($"没有该资源 {assetKey}"));
    }
}
