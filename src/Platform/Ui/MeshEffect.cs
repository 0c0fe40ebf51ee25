namespace Tarvix.Platform;

/// <summary>Rewrites the mesh of the graphic on the same object whenever that is rebuilt.</summary>
public abstract class MeshEffect : Component
{
    protected Graphic? Graphic => Object.Get<Graphic>();

    public abstract void ModifyMesh(UiMesh mesh);

    protected override void OnEnable() => Graphic?.MarkVerticesDirty();

    protected override void OnDisable() => Graphic?.MarkVerticesDirty();
}
