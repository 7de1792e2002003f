using System.Text.Json;
using Liyuan.Engine.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Online;

/// <summary>
/// The device secret that signs this device in to its guest account, in a small file of its own beside the device
/// store, with a backup copy. The account is only as safe as this secret: it does not share the store's file, so a
/// garbled store leaves the account reachable, and it is on disk before the account is asked for.
/// </summary>
public sealed class DeviceIdentity
{
    /// <summary>File name of the identity inside the data folder.</summary>
    public const string FileName = "identity.json";

    private const int MinSecretLength = 32;
    private readonly ILogger logger;

    public DeviceIdentity(string path, ILogger? logger = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        this.logger = logger ?? NullLogger.Instance;
    }

    /// <summary>The identity file.</summary>
    public string Path { get; }

    /// <summary>Its backup copy, read when the file itself is missing or unreadable.</summary>
    public string BackupPath => Path + ".bak";

    /// <summary>Writes a whole file so that a crash leaves the old or the new bytes; replaceable to play a full disk.</summary>
    public Action<string, byte[]> WriteFile { get; set; } = static (path, bytes) => AtomicFile.Write(path, bytes);

    /// <summary>The kept secret, from the file or else its backup; null when neither holds one.</summary>
    public string? Read() => ReadFrom(Path) ?? ReadFrom(BackupPath);

    /// <summary>Writes the secret to the file and its backup, each flushed to disk; false when the file could not be written.</summary>
    public bool TryWrite(string secret)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(secret);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["device_secret"] = secret });
        try
        {
            WriteFile(Path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError("无法保存设备身份 {Path}: {Error}", Path, ex.Message);
            return false;
        }

        try
        {
            WriteFile(BackupPath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file itself is on disk; the backup is written again at the next start.
            logger.LogWarning("无法保存设备身份的备份 {Path}: {Error}", BackupPath, ex.Message);
        }

        return true;
    }

    /// <summary>Writes the backup again when it is missing or differs (after a crash or a full disk).</summary>
    public void RepairBackup(string secret)
    {
        if (ReadFrom(Path) == secret && ReadFrom(BackupPath) == secret) return;
        TryWrite(secret);
    }

    private string? ReadFrom(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("device_secret", out var s)
                && s.ValueKind == JsonValueKind.String && s.GetString() is { Length: >= MinSecretLength } secret) return secret;
            logger.LogWarning("设备身份文件内容无效 {Path}", path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            logger.LogWarning("无法读取设备身份文件 {Path}: {Error}", path, ex.Message);
            return null;
        }
    }
}
