using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Storage;

/// <summary>
/// The device's key-value store, kept as one JSON object of strings in one file.
/// <para>
/// Every change is written through before the call returns: the whole store goes to a temporary file in the same
/// folder, is flushed to disk, renamed over the store file, and the folder entry is flushed. A crash at any point
/// leaves either the previous file or the new one, never a partial file, and a value set just before a crash is not
/// lost. The store is small and written rarely (login record, settings), so the cost of a sync per change is
/// acceptable. <see cref="Save"/> retries a write that failed earlier.
/// </para>
/// <para>
/// A file that cannot be read as such an object is logged as an error, renamed aside to
/// <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> so that nothing is lost, and the store starts empty.
/// Temporary files left by a crash are removed when the store opens. The file is readable only by the user (0600).
/// </para>
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "store.json";

    internal const string TempMarker = ".tmp-";
    internal const string CorruptMarker = ".corrupt-";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by this program and by people; Chinese text stays legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string filePath;
    private readonly string directory;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private bool dirty;

    /// <summary>Opens the store at <paramref name="filePath"/>, creating nothing until the first change.</summary>
    public KeyValueStore(string filePath, ILogger<KeyValueStore> logger, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(logger);
        this.filePath = Path.GetFullPath(filePath);
        directory = Path.GetDirectoryName(this.filePath)!;
        this.logger = logger;
        this.time = time ?? TimeProvider.System;
        RemoveStaleTempFiles();
        Load();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath => filePath;

    /// <summary>Number of keys.</summary>
    public int Count => values.Count;

    /// <summary>True when a change has not reached the disk because a write failed.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Test hook: runs after the temporary file is complete and before it is renamed over the store.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old == value && !dirty)
        {
            return;
        }

        values[key] = value;
        dirty = true;
        Persist();
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <inheritdoc/>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.Remove(key))
        {
            return false;
        }

        dirty = true;
        Persist();
        return true;
    }

    /// <inheritdoc/>
    public void SetMany(IReadOnlyList<KeyValuePair<string, string?>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var (key, _) in changes)
        {
            ArgumentNullException.ThrowIfNull(key);
        }

        var changed = false;
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                changed |= values.Remove(key);
            }
            else if (!values.TryGetValue(key, out var old) || old != value)
            {
                values[key] = value;
                changed = true;
            }
        }

        if (!changed && !dirty)
        {
            return;
        }

        // One file replacement carries every change, so a crash cannot leave some of them written and others not.
        dirty = true;
        Persist();
    }

    /// <inheritdoc/>
    public void DeleteAll()

    {
        if (values.Count == 0 && !dirty)
        {
            return;
        }

        values.Clear();
        dirty = true;
        Persist();
    }

    /// <inheritdoc/>
    public bool Save() => !dirty || Persist();

    private bool Persist()
    {
        var temp = Path.Combine(directory, Path.GetFileName(filePath) + TempMarker + Guid.NewGuid().ToString("N"));
        try
        {
            DataPaths.CreatePrivateDirectory(directory);
            var bytes = Serialize();
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            File.Move(temp, filePath, overwrite: true);
            FileSync.FlushDirectory(directory);
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError(ex, "Could not write the key-value store {Path}; the change is kept in memory and retried on the next save", filePath);
            TryDelete(temp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WriteString(key, values[key]);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as corrupt: leave the file where it is for the user to repair, and do not
            // write over it until something is changed.
            logger.LogError(ex, "Could not read the key-value store {Path}; starting empty", filePath);
            return;
        }

        if (TryParse(bytes, values, out var problem))
        {
            return;
        }

        values.Clear();
        var aside = KeepAside();
        logger.LogError("The key-value store {Path} is corrupt ({Problem}); kept as {Aside}, starting empty", filePath, problem, aside ?? "(could not be moved)");
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, string> into, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the root is not an object";
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the value of '{property.Name}' is not a string";
                    return false;
                }

                into[property.Name] = property.Value.GetString()!;
            }

            problem = string.Empty;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private string? KeepAside()
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = filePath + CorruptMarker + stamp;
        var target = baseName;
        for (var n = 1; File.Exists(target); n++)
        {
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(filePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError(ex, "Could not move the corrupt key-value store {Path} aside", filePath);
            return null;
        }
    }

    private void RemoveStaleTempFiles()
    {
        if (!Directory.Exists(directory))
        {
            return;
        }

        try
        {
            foreach (var stale in Directory.EnumerateFiles(directory, Path.GetFileName(filePath) + TempMarker + "*"))
            {
                logger.LogWarning("Removing {Temp}, left by an interrupted write of the key-value store", stale);
                TryDelete(stale);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning(ex, "Could not look for interrupted writes of the key-value store in {Directory}", directory);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clean up.
        }
    }
}
