namespace Liyuan.Engine.Storage;

/// <summary>
/// The device's key-value store: string keys mapped to string values, with integer and float helpers that keep
/// their values as invariant decimal text. Used from the main thread.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>True when <paramref name="key"/> has a value.</summary>
    bool HasKey(string key);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>The value as an integer, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer as invariant decimal text.</summary>
    void SetInt(string key, int value);

    /// <summary>The value as a float, or <paramref name="defaultValue"/> when absent or not a number.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float as invariant round-trip text.</summary>
    void SetFloat(string key, float value);

    /// <summary>Removes <paramref name="key"/>; false when it was absent.</summary>
    bool DeleteKey(string key);

    /// <summary>
    /// Sets several keys at once, removing those whose value is null, in one write: whatever happens to the
    /// process, the store afterwards holds either all of these changes or none of them.
    /// </summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, string?>> changes);


    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Makes sure every change is on disk; false when that failed (the failure is logged).</summary>
    bool Save();

    /// <summary>True when a change has not reached the disk because a write failed (<see cref="Save"/> retries it).</summary>
    bool HasUnsavedChanges { get; }
}
