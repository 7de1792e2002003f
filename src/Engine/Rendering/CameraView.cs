using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>Everything a backend needs to draw one camera's view.</summary>
public readonly struct CameraView
{
    /// <summary>Creates a view.</summary>
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, int width, int height,
        CameraClearFlags clear, Color clearColor)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
        Width = width;
        Height = height;
        Clear = clear;
        ClearColor = clearColor;
    }

    /// <summary>Camera position in the world.</summary>
    public Vector3 Position { get; }
    /// <summary>Camera rotation (looks along its +Z).</summary>
    public Quaternion Rotation { get; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }
    /// <summary>Near clip distance.</summary>
    public float Near { get; }
    /// <summary>Far clip distance.</summary>
    public float Far { get; }
    /// <summary>Viewport width in pixels.</summary>
    public int Width { get; }
    /// <summary>Viewport height in pixels.</summary>
    public int Height { get; }
    /// <summary>What to clear first.</summary>
    public CameraClearFlags Clear { get; }
    /// <summary>Clear colour.</summary>
    public Color ClearColor { get; }

    /// <summary>
    /// See-through focus: xyz the point the camera must keep in sight, w the radius of the line of sight around it in
    /// which see-through materials thin out; w = 0 turns it off.
    /// </summary>
    public Vector4 SeeThrough { get; init; }

    /// <summary>World to camera space (game convention: camera looks along +Z, +Y up, +X right).</summary>
    public Matrix4x4 WorldToCamera =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));
}
