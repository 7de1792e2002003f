/*
 * Checks that a data folder can be held only once at a time and can be taken again after Dispose.
 */
using Liyuan.Engine.Storage;
using Xunit;

namespace Liyuan.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// A fresh name per test keeps parallel runs from meeting on the same lock.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheFolderIsRefusedWhileHeldAndFreeAgainOnceReleased()
    {
        // The folder does not exist yet, so TryAcquire has to create it.
        var first = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(first);
        // A held folder gives null, not an exception, even within the same process.
        Assert.Null(DataFolderLock.TryAcquire(dir));
        // Another folder is not affected.
        using (var other = DataFolderLock.TryAcquire(Path.Combine(dir, "other"))) Assert.NotNull(other);
        first!.Dispose();
        var again = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(again);
        again!.Dispose();
        // The file names its last holder, for whoever wonders which process it was.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(again.Path).Trim());
    }
}
