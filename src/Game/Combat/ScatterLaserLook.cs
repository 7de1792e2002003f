using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Combat;

/// <summary>The look of a laser fan: its beam nodes spread by the fan rule, the rest hidden.</summary>
public sealed class ScatterLaserLook : Behaviour
{
    public List<Transform> lasers = new();

    /// <summary>Spreads <paramref name="count"/> beams over <paramref name="angle"/> degrees.</summary>
    public void Init(float angle, float count)
    {
        for (var i = 0; i < lasers.Count; i++)
        {
            var shown = i < count;
            lasers[i].GameObject.SetActive(shown);
            if (shown) lasers[i].LocalRotation = MathUtil.Euler(0f, SkillServices.FanAngle(angle, count, i), 0f);
        }
    }
}
