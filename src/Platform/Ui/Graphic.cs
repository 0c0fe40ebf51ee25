namespace Tarvix.Platform;

/// <summary>Something that fills a rectangle of a canvas. Its mesh is rebuilt only after a change.</summary>
public abstract class Graphic : Component
{
    private readonly UiMesh _mesh = new();
    private bool _isDirty = true;
    private (Rect Rect, PixelGrid Grid, Texture? Texture) _builtFor;

    /// <summary>The colour of the rectangle, or the tint of its texture; a change rebuilds the mesh.</summary>
    public Color Color { get; set => Change(ref field, value); } = Color.White;

    /// <summary>The rectangle it fills; its object must come from <see cref="Scene.CreateRect"/>, or reading it raises.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The texture that the mesh's coordinates refer to; without one the graphic is a plain colour.</summary>
    public abstract Texture? MainTexture { get; }

    /// <summary>Rises whenever the mesh is rebuilt.</summary>
    public int MeshRevision { get; private set; }

    /// <summary>Has the mesh rebuilt when it is next asked for, after a change that the graphic's own settings do not show.</summary>
    public void MarkVerticesDirty() => _isDirty = true;

    /// <summary>The mesh in the graphic's own space, after every <see cref="MeshEffect"/> on its object.</summary>
    public UiMesh GetMesh(PixelGrid grid)
    {
        var wanted = (RectTransform.Rect, grid, MainTexture);
        if (_isDirty || wanted != _builtFor)
        {
            (_isDirty, _builtFor) = (false, wanted);
            _mesh.Clear();
            BuildMesh(_mesh, grid);
            ApplyEffects();
            MeshRevision++;
        }

        return _mesh;
    }

    /// <summary>Appends the triangles in the graphic's own space: canvas units from the rectangle's centre, y up.</summary>
    protected abstract void BuildMesh(UiMesh mesh, PixelGrid grid);

    /// <summary>Stores a setting and has the mesh rebuilt if the value differs; setters of what shapes the mesh call it.</summary>
    protected void Change<T>(ref T setting, T value)
    {
        _isDirty |= !EqualityComparer<T>.Default.Equals(setting, value);
        setting = value;
    }

    private void ApplyEffects()
    {
        for (var i = 0; i < Object.Components.Count; i++)
        {
            try
            {
                (Object.Components[i] as MeshEffect)?.ModifyMesh(_mesh);
            }
            catch (Exception exception)
            {
                Log.Error($"A mesh effect on \"{Object.Name}\" failed.", exception);
            }
        }
    }
}
