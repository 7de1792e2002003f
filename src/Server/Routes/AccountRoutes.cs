/*
 * Signs guests in and looks up whom an access token belongs to. The guest route turns a device
 * secret into an account and a fresh access token; the profile route takes that token back and
 * finds the account through its hash. Both read their form with FormReader directly, not through
 * KvFilters, because these forms carry no uid or signature fields. The handlers keep no state of
 * their own: accounts and token hashes live in the store, and time comes from the options'
 * TimeProvider.
 */
using System.Globalization;
using System.Security.Cryptography;
using Liyuan.Server.Http;
using Liyuan.Server.Security;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "account/...": the account service the game's account login talks to. A guest account is bound to a device
/// credential, a random secret the client generates once and keeps in its store; presenting it again signs the
/// same account in. Access tokens are random, kept only as hashes, and expire.
/// </summary>
internal static class AccountRoutes
{
    public const int MinSecretLength = 32;
    public const int MaxSecretLength = 256;

    public static void Map(IEndpointRouteBuilder root)
    {
        var account = root.MapGroup("account");
        account.MapPost("guest", GuestAsync);
        account.MapPost("profile", ProfileAsync);
    }

    /// <summary>Form: device_secret. Reply data: open_id, access_token, expires_at (Unix seconds), name.</summary>
    private static async Task<IResult> GuestAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var read = await FormReader.ReadAsync(http.Request, ct);
        if (read.Form is null)
        {
            return ApiReply.Error(http, read.Status, read.Message);
        }

        // A missing field reads as an empty string and a repeated one as its values joined by
        // commas; IsSecret refuses both.
        var secret = read.Form["device_secret"].ToString();
        if (!IsSecret(secret))
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "device_secret must be 32 to 256 URL-safe characters");
        }

        var now = options.TimeProvider.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        var name = "游客" + RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        // The id and name are only candidates for a new account, so the reply below must use the
        // returned account's values. The "device:" prefix keeps a secret's hash apart from the
        // hash of an access token with the same text.
        var account = await store.GetOrCreateGuestAsync(Tokens.Hash("device:" + secret), Tokens.NewId(), name, nowMs, ct);
        var accessToken = Tokens.NewToken();
        // Store and reply share this one instant: the store gets milliseconds, the client whole
        // seconds rounded down, so the client never sees a later expiry than the stored one.
        var expires = now + options.AccessTokenLifetime;
        await store.AddAccessTokenAsync(Tokens.Hash(accessToken), account.OpenId, expires.ToUnixTimeMilliseconds(), nowMs, options.MaxAccessTokens, ct);
        return ApiReply.Ok(http, new
        {
            open_id = account.OpenId,
            access_token = accessToken,
            expires_at = expires.ToUnixTimeSeconds(),
            name = account.Name,
        });
    }

    /// <summary>Form: access_token. Reply data: open_id, name.</summary>
    private static async Task<IResult> ProfileAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var read = await FormReader.ReadAsync(http.Request, ct);
        if (read.Form is null)
        {
            return ApiReply.Error(http, read.Status, read.Message);
        }

        var token = read.Form["access_token"].ToString();
        // An empty or overlong token skips hashing and the store. It gets the same refusal as a
        // token without an owner or an owner without an account, so the reply does not tell which
        // check failed.
        var owner = token.Length is > 0 and <= 256
            ? await store.FindAccessTokenOwnerAsync(Tokens.Hash(token), options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct)
            : null;
        var account = owner is null ? null : await store.FindAccountAsync(owner, ct);
        return account is null
            ? ApiReply.Error(http, ApiStatus.Unauthorized, "access token refused")
            : ApiReply.Ok(http, new { open_id = account.OpenId, name = account.Name });
    }

    private static bool IsSecret(string text)
    {
        if (text.Length is < MinSecretLength or > MaxSecretLength)
        {
            return false;
        }

        foreach (var ch in text)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
            {
                return false;
            }
        }

        return true;
    }
}
