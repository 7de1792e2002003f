namespace Liyuan.Game.Framework;

/// <summary>Thrown by the config parsers; carries the table, row and field of the bad cell.</summary>
public sealed class ConfigTableException : Exception
{
    public ConfigTableException(ConfigError error, Exception? inner = null) : base(error.Message, inner)
    {
        Error = error;
    }

    /// <summary>What was wrong, and where.</summary>
    public ConfigError Error { get; }
}
