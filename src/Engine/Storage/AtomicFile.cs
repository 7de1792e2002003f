namespace Liyuan.Engine.Storage;

/// <summary>
/// Whole-file replacement that a crash cannot tear: the bytes go to a temporary file beside the target, are flushed
/// to disk, renamed over the target, and the folder entry is flushed. Afterwards the file holds either the old bytes
/// or the new ones. New files are readable only by the user (0600).
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws the IO error when the disk refuses.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        var temp = full + KeyValueStore.TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            DataPaths.CreatePrivateDirectory(directory);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            FileSync.FlushDirectory(directory);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
