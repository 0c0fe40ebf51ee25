using System.Numerics;

namespace Tarvix.Platform;

/// <summary>Where an object stands. The world is left-handed: x right, y up, z forward, in metres.</summary>
public class Transform
{
    private readonly List<Transform> _children = [];

    internal Transform() { }

    /// <summary>The object whose place this is.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The transform this one moves with; null at the top of the scene.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The transforms below this one, in order; a canvas draws the last on top.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The position in the parent's space.</summary>
    public virtual Vector3 LocalPosition { get; set; }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>The scale relative to the parent, per axis.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The position in the world, in metres; setting it moves the object within its parent.</summary>
    public Vector3 Position
    {
        get => Parent?.TransformPoint(LocalPosition) ?? LocalPosition;
        set => LocalPosition = Parent?.InverseTransformPoint(value) ?? value;
    }

    /// <summary>The rotation in the world; setting it turns the object within its parent.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The scale in the world: this one times all the parents'.</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary>The world direction of the local x axis.</summary>
    public Vector3 Right => Rotation.Rotate(Vector3.UnitX);

    /// <summary>The world direction of the local y axis.</summary>
    public Vector3 Up => Rotation.Rotate(Vector3.UnitY);

    /// <summary>The world direction of the local z axis, which points away from a canvas's reader.</summary>
    public Vector3 Forward => Rotation.Rotate(Vector3.UnitZ);

    /// <summary>Scale, then rotation, then translation, for row vectors as System.Numerics uses them.</summary>
    public Matrix4x4 LocalToParent =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Takes a point from this transform's space into the world, for row vectors.</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalToParent : LocalToParent * Parent.LocalToWorld;

    /// <summary>Takes a point from this transform's space into the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = LocalPosition + LocalRotation.Rotate(local * LocalScale);
        return Parent?.TransformPoint(inParent) ?? inParent;
    }

    /// <summary>Takes a point from the world into this transform's space; an axis scaled to nothing reads 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scaled = Quaternion.Inverse(LocalRotation).Rotate((Parent?.InverseTransformPoint(world) ?? world) - LocalPosition);
        return new Vector3(Unscale(scaled.X, LocalScale.X), Unscale(scaled.Y, LocalScale.Y), Unscale(scaled.Z, LocalScale.Z));

        static float Unscale(float value, float scale) => scale == 0f ? 0f : value / scale;
    }

    /// <summary>Takes a direction from the world into this transform's space, scale left out.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation).Rotate(world);

    /// <summary>Makes this its parent's last child, which a canvas draws above the others.</summary>
    public void MoveToLast()
    {
        Parent?._children.Remove(this);
        Parent?._children.Add(this);
    }

    internal void Attach(SceneObject owner, Transform? parent)
    {
        Object = owner;
        Parent = parent;
        parent?._children.Add(this);
    }

    internal void Detach() => Parent?._children.Remove(this);
}
