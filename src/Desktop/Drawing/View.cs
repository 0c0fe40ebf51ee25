using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>What the window shows: an eye and the part of the plane one metre ahead of it that fills the pixels.</summary>
internal readonly record struct View(Pose Eye, Rect Frame, PixelSize Size)
{
    private const float Near = 0.05f;
    private const float Far = 40f;

    public Viewpoint Viewpoint => new(Eye.Position, Size.Height / Frame.Height);

    /// <summary>The one place where our left-handed world, z forward, becomes OpenGL's clip space.</summary>
    public Matrix4x4 WorldToClip =>
        Matrix4x4.CreateTranslation(-Eye.Position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Eye.Rotation))
        * new Matrix4x4(
            2f / Frame.Width, 0f, 0f, 0f,
            0f, 2f / Frame.Height, 0f, 0f,
            -2f * Frame.Center.X / Frame.Width, -2f * Frame.Center.Y / Frame.Height, (Far + Near) / (Far - Near), 1f,
            0f, 0f, -2f * Far * Near / (Far - Near), 0f);

    /// <summary>Where a point in the world crosses the plane one metre ahead; null when it is not in front of the eye.</summary>
    public Vector2? ToFrame(Vector3 world)
    {
        var local = Quaternion.Inverse(Eye.Rotation).Rotate(world - Eye.Position);
        return local.Z > Near ? local.AsVector2() / local.Z : null;
    }

    /// <summary>The pixel of a point in the world, from the bottom left; null when it is not in front of the eye.</summary>
    public Vector2? ToPixel(Vector3 world) => (ToFrame(world) - Frame.Min) / Frame.Size * Size.Vector;

    /// <summary>The direction in the world through a pixel, from the bottom left.</summary>
    public Vector3 RayThrough(Vector2 pixel) =>
        Eye.Rotation.Rotate(new Vector3(Frame.Min + pixel / Size.Vector * Frame.Size, 1f)).Normalized();
}
