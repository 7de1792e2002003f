using Liyuan.Engine.Time;

namespace Liyuan.Game.Framework;

/// <summary>
/// Config tables as files "{key}.json" in one folder. The file is read at once and the completion is queued on the
/// main-thread dispatcher, so callers see it on a later frame, like every other asset load.
/// </summary>
public sealed class FileConfigTextSource : IConfigTextSource
{
    private readonly string directory;
    private readonly MainThreadDispatcher dispatcher;

    public FileConfigTextSource(string directory, MainThreadDispatcher dispatcher)
    {
        this.directory = directory;
        this.dispatcher = dispatcher;
    }

    /// <inheritdoc />
    public void LoadText(string assetKey, CallBack<string> loaded, CallBack<string> failed)
    {
        string? text = null;
        string? error = null;
        // The key names a file in our folder and nothing else: no separators, no "..".
        if (assetKey.Length == 0 || assetKey.IndexOfAny(['/', '\\']) >= 0 || assetKey.Contains("..", StringComparison.Ordinal))
        {
            error = $"无效的资源名 \"{assetKey}\"";
        }
        else
        {
            var path = Path.Combine(directory, assetKey + ".json");
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex is FileNotFoundException or DirectoryNotFoundException ? $"找不到文件 {path}" : ex.Message;
            }
        }
        if (text != null) dispatcher.Post(() => loaded(text));
        else dispatcher.Post(() => failed(error!));
    }
}
