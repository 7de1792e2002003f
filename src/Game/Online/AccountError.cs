namespace Liyuan.Game.Online;

/// <summary>
/// Why an account login or profile request failed. <see cref="Code"/> is set when the account service itself
/// refused (its own error code, 80002 when the player cancelled) and null when it could not be reached.
/// </summary>
public sealed record AccountError(int? Code, string Message)
{
    /// <summary>The code (when the service refused) and the message.</summary>
    public override string ToString() => Code is { } c ? c + " " + Message : Message;
}
