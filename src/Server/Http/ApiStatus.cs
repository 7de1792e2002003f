namespace Liyuan.Server.Http;

/// <summary>The "status_code" values of replies; 200 is the only success.</summary>
internal static class ApiStatus
{
    public const int Ok = 200;
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int NotFound = 404;
    public const int Conflict = 409;
    public const int Gone = 410;

    /// <summary>An upload named a save revision that is no longer the stored one: another device saved since.</summary>
    public const int StaleRevision = 412;
    public const int TooLarge = 413;
    public const int UnsupportedMedia = 415;
    public const int TooManyAttempts = 429;
    public const int ServerError = 500;

    /// <summary>Too many large requests at once; the client tries again later.</summary>
    public const int Busy = 503;

}
