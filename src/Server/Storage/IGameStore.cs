namespace Liyuan.Server.Storage;

/// <summary>
/// Everything the backend keeps. Times are Unix milliseconds (UTC); every operation that must happen once
/// (a claim, a redemption, a module write, a login) runs in one transaction inside the store.
/// </summary>
internal interface IGameStore : IAccountStore, IModuleStore, IMailStore, IGiftStore, IAnalyticsStore, IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task<bool> PingAsync(CancellationToken ct);
}
