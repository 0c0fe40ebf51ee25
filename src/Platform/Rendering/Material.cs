namespace Tarvix.Platform;

/// <summary>A way of filling shapes with one unlit colour.</summary>
public sealed record Shader(string Name, bool IsDepthTested)
{
    /// <summary>Fills with the material's colour, hidden behind whatever is nearer; named "Tarvix/UnlitColor".</summary>
    public static Shader UnlitColor { get; } = new("Tarvix/UnlitColor", IsDepthTested: true);

    private static Shader AlwaysOnTop { get; } = new("Tarvix/PointerAlwaysOnTop", IsDepthTested: false);

    /// <summary>The shader of the first name that the platform knows.</summary>
    public static Shader? Find(params string[] names) =>
        names.SelectMany(name => new[] { UnlitColor, AlwaysOnTop }.Where(shader => shader.Name == name)).FirstOrDefault();
}

/// <summary>A shader with its colour. Lower render queues are drawn first.</summary>
public sealed record Material(Shader Shader, Color Color, int RenderQueue = 3000);
