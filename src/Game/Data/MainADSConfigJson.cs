namespace Liyuan.Game.Data;

/// <summary>A row of "MainADSConfig" as stored: the possible main-screen ad rewards at one player level.</summary>
public sealed class MainADSConfigJson
{
    /// <summary>Player level.</summary>
    public int id;

    /// <summary>Reward list, entry list of [id, amount]; one entry is drawn per offer.</summary>
    public string reward = "";
}
