namespace Liyuan.Game.Data;

/// <summary>A row of "AudioConfig": a sound clip name by id.</summary>
public sealed class AudioConfig
{
    /// <summary>Sound id the code plays.</summary>
    public int id;

    /// <summary>Clip name.</summary>
    public string name = "";

    /// <summary>Description for the designers.</summary>
    public string dec = "";
}
