/*
 * Gives a test its own asset folder on disk, plus an asset service wired to a host whose clock the
 * test steps by hand. Tests write files, start loads, then call Frame to let completions through,
 * and dispose the fixture to remove the folder.
 */
using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;

namespace Liyuan.Engine.Tests.Assets;

/// <summary>A host, a fresh assets folder and a service over it; file reads run inline unless a worker is given.</summary>
internal sealed class AssetFixture : IDisposable
{
    public readonly TestClock Clock = new();
    public readonly EngineHost Host;
    public readonly string Root;
    public readonly ListLogger Log = new();
    public readonly NullGraphics Graphics = new();
    public readonly AssetService Assets;

    public AssetFixture(Action<Action>? worker = null)
    {
        Host = new EngineHost(Clock);
        Host.Frame();
        // A new GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "liyuan-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The default worker runs its action on the calling thread, which makes loads repeatable
        // without waiting.
        Assets = new AssetService(Root, Host.Scene, Host.Dispatcher, Log, Graphics, worker ?? (a => a()));
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Frame() => Host.RunFrames(Clock, 1);

    public void Dispose()
    {
        // A file still in use must not fail a test that passed; exceptions other than IOException
        // still come through.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
