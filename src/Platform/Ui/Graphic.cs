namespace Tarvix.Platform;

/// <summary>Something that fills a rectangle of a canvas. Its mesh is rebuilt only after a change.</summary>
public abstract class Graphic : Component
{
    private readonly UiMesh _mesh = new();
    private bool _isDirty = true;
    private (Rect Rect, PixelGrid Grid, Texture? Texture) _builtFor;

    public Color Color { get; set => Change(ref field, value); } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The texture that the mesh's coordinates refer to; without one the graphic is a plain colour.</summary>
    public abstract Texture? MainTexture { get; }

    /// <summary>Rises whenever the mesh is rebuilt.</summary>
    public int MeshRevision { get; private set; }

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

    protected abstract void BuildMesh(UiMesh mesh, PixelGrid grid);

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
