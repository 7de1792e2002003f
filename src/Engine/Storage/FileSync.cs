using System.Runtime.InteropServices;

namespace Liyuan.Engine.Storage;

/// <summary>Flushes a directory entry to disk so that a rename inside it survives a power cut.</summary>
internal static partial class FileSync
{
    private const int ReadOnly = 0;

    /// <summary>fsync on the directory; a no-op on Windows, where renames are journalled by the file system.</summary>
    public static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(directory, ReadOnly);
        if (fd < 0)
        {
            throw new IOException($"Cannot open directory '{directory}' to flush it (errno {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // EINVAL: the file system does not support syncing directories (some FUSE and tmpfs mounts); nothing more can be done there.
                if (errno != 22)
                {
                    throw new IOException($"Cannot flush directory '{directory}' (errno {errno}).");
                }
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
