namespace Liyuan.Game.Framework;

/// <summary>One pool to build: the template's asset key (also the pool's key) and the copies made when it loads.</summary>
public sealed class PoolSetting
{
    public string assetName = "";
    public int startCount = 5;

    public PoolSetting() { }

    public PoolSetting(string assetName, int startCount = 5)
    {
        this.assetName = assetName;
        this.startCount = startCount;
    }
}
