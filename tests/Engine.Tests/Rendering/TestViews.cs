/*
 * Gives tests a ready camera view that looks down at the origin from ten units up and back.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.Tests.Rendering;

internal static class TestViews
{
    public static CameraView Default => new(new Vector3(0, 10, -10), MathUtil.Euler(45, 0, 0), 60, 0.3f, 500, 1280, 720,
        CameraClearFlags.SolidColor, Color.Black);
}
