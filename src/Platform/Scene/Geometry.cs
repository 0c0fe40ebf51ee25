using System.Numerics;

namespace Tarvix.Platform;

/// <summary>A position and a rotation in the world.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>At the origin, unturned.</summary>
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>The vector operations that the standard library lacks.</summary>
public static class Geometry
{
    /// <summary>Turns a vector by the rotation.</summary>
    public static Vector3 Rotate(this Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    /// <summary>The vector at length 1, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalized(this Vector3 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    /// <summary>The rotation whose forward axis points along a direction, with the world's up axis as up.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = MathF.Atan2(-direction.Y, float.Hypot(direction.X, direction.Z));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
