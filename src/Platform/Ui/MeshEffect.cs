namespace Tarvix.Platform;

/// <summary>Rewrites the mesh of the graphic on the same object whenever that is rebuilt.</summary>
public abstract class MeshEffect : Component
{
    /// <summary>The graphic on the same object, or null when there is none.</summary>
    protected Graphic? Graphic => Object.Get<Graphic>();

    /// <summary>Rewrites the graphic's mesh, in its own space, once it is built; an exception is logged and later effects run.</summary>
    public abstract void ModifyMesh(UiMesh mesh);

    /// <summary>Has the graphic rebuilt so that the effect takes hold.</summary>
    protected override void OnEnable() => Graphic?.MarkVerticesDirty();

    /// <summary>Has the graphic rebuilt without the effect.</summary>
    protected override void OnDisable() => Graphic?.MarkVerticesDirty();
}
