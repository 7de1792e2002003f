using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Tests.Core;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(30f)]
    [InlineData(-135f)]
    public void SignedAngleMeasuresTheYawEulerTurns(float yaw)
    {
        // Yaw +90 faces +X, so the signed angle from +Z to a direction turned by a yaw is that yaw.
        var turned = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        Assert.Equal(yaw, MathUtil.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 3);
    }
}
