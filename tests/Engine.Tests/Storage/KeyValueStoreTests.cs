/*
 * Exercises a file-backed key-value store against real files in a temporary directory. A test
 * opens a store through Open, changes it, then usually opens a second instance on the same path,
 * so the values it reads come from disk and not from the first instance's memory. The
 * BeforeReplace hook runs just before the rename, where a test can inspect both files or throw to
 * imitate a crash. The path and logger are shared by the stores of one test, while xUnit creates a
 * new class instance per test, so no files or log lines carry over.
 */
using Liyuan.Engine.Storage;
using Liyuan.Engine.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Liyuan.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLogger<KeyValueStore> logger = new();

    /// <summary>
    /// Tests that write this file by hand create its folder first, because File.WriteAllText does
    /// not create directories.
    /// </summary>
    private string StorePath => temp.Combine("data", KeyValueStore.DefaultFileName);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Every store opened in a test gets the same logger, so assertions on the log cover all
    /// instances opened so far. Only the corruption tests pass a clock, because they check a
    /// timestamp in a file name.
    /// </summary>
    private KeyValueStore Open(TimeProvider? time = null) => new(StorePath, logger, time);

    [Fact]
    public void ValuesSurviveReopeningWithoutExplicitSave()
    {
        var store = Open();
        // The embedded quotes here and the non-ASCII key below must be escaped on writing and
        // restored on reading.
        store.SetString("NetLocalData", "{\"uid\":\"7\",\"token\":\"abc\"}");
        store.SetString("名字", "砾原");
        store.SetInt("MusicOpen", -3);
        // 0.125 is 1/8, which binary floating point holds exactly, so the check after reloading
        // needs no tolerance.
        store.SetFloat("volume", 0.125f);

        var reopened = Open();

        Assert.Equal("{\"uid\":\"7\",\"token\":\"abc\"}", reopened.GetString("NetLocalData"));
        Assert.Equal("砾原", reopened.GetString("名字"));
        Assert.Equal(-3, reopened.GetInt("MusicOpen"));
        Assert.Equal(0.125f, reopened.GetFloat("volume"));
        Assert.Equal(4, reopened.Count);
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReopening()
    {
        var store = Open();
        store.SetString("a", "1");
        store.SetString("b", "2");

        Assert.True(store.DeleteKey("a"));
        // The second call finds nothing to remove, so the result tells whether the key was
        // present.
        Assert.False(store.DeleteKey("a"));
        var reopened = Open();

        Assert.False(reopened.HasKey("a"));
        Assert.True(reopened.HasKey("b"));

        reopened.DeleteAll();
        // A third instance does the counting, which shows that DeleteAll reached the disk too.
        Assert.Equal(0, Open().Count);
    }

    /// <summary>
    /// The key is present in every case, so a result of 5 comes from text that does not parse and
    /// not from a missing key. 99999999999 is all digits but exceeds int.MaxValue, 2147483647. The
    /// 42 case shows that valid text wins over the default.
    /// </summary>
    [Theory]
    [InlineData("12x", 5)]
    [InlineData("", 5)]
    [InlineData("99999999999", 5)]
    [InlineData("42", 42)]
    public void GetIntFallsBackToDefaultForTextThatIsNotAnInt(string stored, int expected)
    {
        var store = Open();
        store.SetString("k", stored);

        Assert.Equal(expected, store.GetInt("k", 5));
    }

    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        var store = Open();

        Assert.False(store.HasKey("UserData"));
        Assert.Equal("fallback", store.GetString("UserData", "fallback"));
        Assert.Equal(9, store.GetInt("UserData", 9));
        // Opening a store and reading from it must not create the file; only a change does.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void WriteGoesToATempFileInTheSameFolderThenReplacesTheStore()
    {
        var store = Open();
        store.SetString("k", "old");
        // Proves that the hook ran. Without the null check below, a hook that was never called
        // would let its assertions go unnoticed.
        string? seenTemp = null;
        // Set after the first write, so it sees only the step from old to new. The temp file must
        // share the store's folder because a rename is only dependable within one file system.
        store.BeforeReplace = tempPath =>
        {
            seenTemp = tempPath;
            // At this instant the new text is complete in the temp file and the store still holds the old one.
            Assert.Equal(Path.GetDirectoryName(StorePath), Path.GetDirectoryName(tempPath));
            Assert.Contains("\"new\"", File.ReadAllText(tempPath));
            Assert.Contains("\"old\"", File.ReadAllText(StorePath));
        };

        store.SetString("k", "new");

        Assert.NotNull(seenTemp);
        Assert.False(File.Exists(seenTemp));
        Assert.Equal("new", Open().GetString("k"));
        // A single file in the folder means that no temp file is left behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!));
    }

    [Fact]
    public void CrashBeforeTheRenameLeavesTheLastGoodStore()
    {
        var store = Open();
        store.SetString("k", "good");
        store.BeforeReplace = _ => throw new IOException("power cut");

        // The store catches the hook's exception, so this call returns normally. The failure shows
        // only in HasUnsavedChanges and the error log, while the file keeps the earlier value.
        store.SetString("k", "lost");

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("good", Open().GetString("k"));
        Assert.NotEmpty(logger.At(LogLevel.Error));
    }

    [Fact]
    public void BatchWriteReplacesTheFileOnceWithEveryChange()
    {
        var store = Open();
        store.SetString("profile", "gold 10");
        store.SetString("pending", "request 1");
        var replacements = 0;
        store.BeforeReplace = tempPath =>
        {
            replacements++;
            var text = File.ReadAllText(tempPath);
            Assert.Contains("gold 110", text);
            Assert.Contains("granted", text);
            // The quotes make this match the JSON key itself, which must be gone because its new
            // value is null.
            Assert.DoesNotContain("\"pending\"", text);
        };

        // A null value deletes its key. Three changes go in, yet the hook must count one
        // replacement, so no reader can find the file with only some of them applied.
        store.SetMany([new("profile", "gold 110"), new("pending", null), new("granted", "request 1")]);

        Assert.Equal(1, replacements);
        var reopened = Open();
        Assert.Equal(("gold 110", false, "request 1"), (reopened.GetString("profile"), reopened.HasKey("pending"), reopened.GetString("granted")));
    }

    [Fact]
    public void CrashDuringABatchWriteLeavesNoneOfItsChanges()
    {
        var store = Open();
        store.SetString("profile", "gold 10");
        store.SetString("pending", "request 1");
        store.BeforeReplace = _ => throw new IOException("power cut");

        store.SetMany([new("profile", "gold 110"), new("pending", null), new("granted", "request 1")]);

        // The file still holds the state before the batch: the old profile, the pending key and no
        // granted key.
        var reopened = Open();
        Assert.Equal(("gold 10", "request 1", false), (reopened.GetString("profile"), reopened.GetString("pending"), reopened.HasKey("granted")));
        Assert.True(store.HasUnsavedChanges);
        // The failed batch is still in memory. With the hook cleared, Save writes all of it,
        // including the deletion of pending.
        store.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal("gold 110", Open().GetString("profile"));
        Assert.False(Open().HasKey("pending"));
    }

    [Fact]
    public void FailedWriteIsRetriedBySave()
    {
        var store = Open();
        store.BeforeReplace = _ => throw new IOException("disk full");
        store.SetString("k", "v");
        // Clearing the hook lets the next write through; the value from the failed one was kept in
        // memory for it.
        store.BeforeReplace = null;

        Assert.True(store.Save());

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal("v", Open().GetString("k"));
    }

    [Fact]
    public void StaleTempFileFromACrashIsIgnoredAndRemoved()
    {
        Open().SetString("k", "good");
        // Built from the store's own marker so that the name is recognised as one of its temp
        // files.
        var stale = StorePath + KeyValueStore.TempMarker + "deadbeef";
        File.WriteAllText(stale, "{\"k\":\"half wri");

        var reopened = Open();

        Assert.Equal("good", reopened.GetString("k"));
        Assert.False(File.Exists(stale));
        // A leftover temp file is an expected result of a crash, not corruption, so it must not be
        // logged as an error.
        Assert.Empty(logger.At(LogLevel.Error));
    }

    /// <summary>
    /// The cases are a truncated object, plain text, an empty file, an array and a non-string
    /// value. The last two are valid JSON, so parsing alone is not enough: the root must be an
    /// object whose values are strings.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":\"v\"")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[\"k\",\"v\"]")]
    [InlineData("{\"k\":3}")]
    public void CorruptFileIsKeptAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, content);
        // 05:06:07 at +08:00 is 21:06:07 UTC on the previous day, which gives the 20260303T210607Z
        // suffix expected below. A local time in the name would fail here.
        var clock = new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(8)));

        var store = Open(clock);

        Assert.Equal(0, store.Count);
        var aside = StorePath + ".corrupt-20260303T210607Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied, so the path is free for the next write.
        Assert.False(File.Exists(StorePath));
        var error = Assert.Single(logger.At(LogLevel.Error));
        Assert.Contains(aside, error.Message);

        store.SetString("k", "fresh");
        Assert.Equal("fresh", Open(clock).GetString("k"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void SecondCorruptionAtTheSameSecondDoesNotOverwriteTheFirstCopy()
    {
        var clock = new FixedTime(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "first");
        // This open moves the first file aside. The second file then meets the same fixed time, so
        // its name would collide and gets the suffix -1 instead.
        Open(clock);
        File.WriteAllText(StorePath, "second");

        Open(clock);

        Assert.Equal("first", File.ReadAllText(StorePath + ".corrupt-20260101T000000Z"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".corrupt-20260101T000000Z-1"));
    }

    [Fact]
    public void StoreFileIsReadableOnlyByTheUser()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the test
        // passes there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = Open();
        store.SetString("token", "secret");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void ExistingWideOpenFileBecomesPrivateOnTheNextWrite()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{\"a\":\"1\"}");
        // The bits read rw-r--r--: the owner may read and write, group and others may read. The
        // write below must drop the last two groups and still keep the existing key.
        File.SetUnixFileMode(StorePath, (UnixFileMode)0b110_100_100);

        var store = Open();
        store.SetString("b", "2");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
        Assert.Equal("1", Open().GetString("a"));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Converts to offset zero, as callers of GetUtcNow expect, so a test may give its time in
        /// another zone.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
