using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Bench.Platform;

/// <summary>Cost of one durable write of the device store (temp file, fsync, rename, directory fsync).</summary>
public class KeyValueStoreBenchmarks
{
    private string folder = null!;
    private KeyValueStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "liyuan-bench-store-" + Guid.NewGuid().ToString("N"));
        store = new KeyValueStore(Path.Combine(folder, KeyValueStore.DefaultFileName), NullLogger<KeyValueStore>.Instance);
        for (var i = 0; i < 5; i++)
        {
            store.SetString("module" + i, new string('x', 4000));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>One changed value in a store of about 20 KB.</summary>
    [Benchmark]
    public void SetString() => store.SetString("NetLocalData", "{\"uid\":\"" + counter++ + "\"}");
}
