namespace Liyuan.Game.Online;

/// <summary>What the account login yields: open id, access token and display name.</summary>
public sealed record AccountProfile(string OpenId, string AccessToken, string Name)
{
    /// <summary>Never the token.</summary>
    public override string ToString() => $"AccountProfile({OpenId}, {Name})";
}
