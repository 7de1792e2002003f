using Microsoft.Extensions.Logging;

namespace Liyuan.Server;

/// <summary>
/// Settings of one backend instance. The executable binds them from the "Server" section of appsettings.json,
/// environment variables (Server__Database, ...) and its command line; an embedding program fills them in code.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Loopback unless configured; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>A SQLite file path, a SQLite connection string ("Data Source=..."), or a PostgreSQL connection string ("Host=...").</summary>
    public string Database { get; set; } = string.Empty;

    /// <summary>Path the game routes live under, for example "/" or "/liyuan/".</summary>
    public string BasePath { get; set; } = "/";

    /// <summary>How long a backend session token stays valid after login.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>How long an account access token stays valid.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Largest request body accepted, in bytes. A form-encoded module takes up to three bytes per byte of text.</summary>
    public long MaxBodyBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Largest module text stored, in UTF-8 bytes.</summary>
    public int MaxModuleBytes { get; set; } = 1024 * 1024;

    /// <summary>Failed gift-code attempts a player may make within <see cref="GiftFailureWindow"/>.</summary>
    public int GiftFailureLimit { get; set; } = 10;

    /// <summary>The window over which failed gift-code attempts are counted.</summary>
    public TimeSpan GiftFailureWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Most analytics events accepted in one batch.</summary>
    public int MaxAnalyticsEvents { get; set; } = 500;

    /// <summary>Live account access tokens kept per account; a new sign-in beyond it revokes the oldest.</summary>
    public int MaxAccessTokens { get; set; } = 5;

    /// <summary>Live backend sessions kept per player; a new login beyond it ends the oldest.</summary>
    public int MaxSessions { get; set; } = 5;

    /// <summary>A request body larger than this (or of unknown length) counts as large.</summary>
    public long LargeBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Large requests served at once; each holds its whole form in memory while it is read.</summary>
    public int MaxLargeBodies { get; set; } = 2;

    /// <summary>Longest a large request may take from its turn at the gate to its reply; a slower one is cut off.</summary>
    public TimeSpan LargeBodyTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a large request waits for its turn before it is answered "busy".</summary>
    public TimeSpan LargeBodyWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// SQLite's synchronous setting: FULL (default) syncs the log on every commit, so an acknowledged write survives
    /// a power cut; NORMAL syncs only at checkpoints, faster but the last commits may be lost on power loss.
    /// </summary>
    public string Synchronous { get; set; } = "FULL";

    /// <summary>The clock every server rule reads; tests put a controllable one here.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Adds the embedding program's log providers; without it the server logs nowhere.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The base path with one leading and one trailing '/'.</summary>
    public string NormalizedBasePath
    {
        get
        {
            var trimmed = BasePath.Trim().Trim('/');
            return trimmed.Length == 0 ? "/" : "/" + trimmed + "/";
        }
    }

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Database))
        {
            throw new ArgumentException("Server database is not set (a SQLite path or a PostgreSQL connection string).");
        }

        if (string.IsNullOrWhiteSpace(Urls))
        {
            throw new ArgumentException("Server URLs are not set.");
        }

        if (SessionLifetime <= TimeSpan.Zero || AccessTokenLifetime <= TimeSpan.Zero || GiftFailureWindow <= TimeSpan.Zero)
        {
            throw new ArgumentException("Server lifetimes and windows must be positive.");
        }

        if (MaxBodyBytes < 1024 || MaxModuleBytes < 1024 || GiftFailureLimit < 1 || MaxAnalyticsEvents < 1
            || MaxAccessTokens < 1 || MaxSessions < 1 || LargeBodyBytes < 1024 || MaxLargeBodies < 1 || LargeBodyWait < TimeSpan.Zero || LargeBodyTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException("Server limits are too small.");
        }

        if (Storage.SqliteGameStore.SynchronousMode(Synchronous) is null)
        {
            throw new ArgumentException("Server synchronous setting must be FULL, NORMAL or EXTRA.");
        }

    }
}
