namespace Liyuan.Engine.Net;

/// <summary>
/// What came of one HTTP request: the reply's status and body text, or the kind of failure.
/// </summary>
/// <param name="Outcome">How the request ended.</param>
/// <param name="StatusCode">The reply's HTTP status; 0 when no reply arrived.</param>
/// <param name="Body">The reply's body as text; empty when no reply arrived.</param>
/// <param name="Error">A short description of the failure for the log; empty on success.</param>
public readonly record struct HttpResult(HttpOutcome Outcome, int StatusCode, string Body, string Error)
{
    /// <summary>True when a 2xx reply arrived in time.</summary>
    public bool IsSuccess => Outcome == HttpOutcome.Success;

    /// <summary>True when the server answered at all (any status).</summary>
    public bool HasReply => Outcome is HttpOutcome.Success or HttpOutcome.HttpStatus;

    internal static HttpResult Failure(HttpOutcome outcome, string error) => new(outcome, 0, string.Empty, error);
}
