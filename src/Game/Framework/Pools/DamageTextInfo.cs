using System.Numerics;

namespace Liyuan.Game.Framework;

/// <summary>A damage or healing number waiting to be shown.</summary>
public struct DamageTextInfo
{
    public float value;
    /// <summary>World position of the hit.</summary>
    public Vector3 position;
    public bool isCirt;
    /// <summary>A heal, not damage.</summary>
    public bool isReply;

    public DamageTextInfo(float value, Vector3 position, bool isCirt, bool isReply)
    {
        this.value = value;
        this.position = position;
        this.isCirt = isCirt;
        this.isReply = isReply;
    }
}
