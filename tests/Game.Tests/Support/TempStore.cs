using Liyuan.Engine.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Tests.Support;

/// <summary>A device store in a fresh temporary folder, removed on dispose.</summary>
internal sealed class TempStore : IDisposable
{
    public TempStore()
    {
        Directory = Path.Combine(Path.GetTempPath(), "liyuan-data-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Store = Open();
    }

    public string Directory { get; }

    public KeyValueStore Store { get; private set; }

    /// <summary>Opens the same file again, as the next run of the game would.</summary>
    public KeyValueStore Reopen() => Store = Open();

    /// <summary>Writes <paramref name="bytes"/> over the store's file, as a damaged disk or an editor might.</summary>
    public void Garble(byte[] bytes) => File.WriteAllBytes(Path.Combine(Directory, KeyValueStore.DefaultFileName), bytes);

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }

    private KeyValueStore Open() =>
        new(Path.Combine(Directory, KeyValueStore.DefaultFileName), NullLogger<KeyValueStore>.Instance);
}
