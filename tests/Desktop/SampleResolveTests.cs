/*
 * Compares the merging of a multisampled render target by CopyTo with the driver's own framebuffer
 * blit, bit for bit. One picture of translucent triangles is drawn with four samples per pixel,
 * then merged once into each of two single-sample targets over the same area. Reading both back
 * and comparing them whole covers the pixels outside the area too.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Tarvix.Desktop;

namespace Tarvix.Tests;

[Collection(typeof(Alone))]
public sealed class SampleResolveTests : IDisposable
{
    private static readonly PixelSize Size = new(301, 203);

    private readonly TestWindow _window = new();

    public void Dispose() => _window.Dispose();

    // The pictures must not change by a bit when the driver's blit gives way to our shader.
    [Theory]
    [InlineData(0, 0, 301, 203)]
    [InlineData(17, 40, 250, 141)]
    public void Merged_samples_are_those_of_the_drivers_blit(int left, int bottom, int right, int top)
    {
        var gl = _window.Host.Window.Gl;
        var painter = new Painter(gl, new TexturePixels());
        using var drawn = new RenderTarget(gl, hasDepth: true);
        using var ours = new RenderTarget(gl);
        using var drivers = new RenderTarget(gl);
        drawn.Resize(Size, samples: 4);
        ours.Resize(Size, samples: 0);
        drivers.Resize(Size, samples: 0);
        // Both targets start in the same colour, unlike the background of the drawn picture, so a
        // copy that strays outside its area shows up as a difference.
        foreach (var target in new[] { ours, drivers })
        {
            target.Bind();
            painter.Clear(new Color(0.2f, 0.6f, 0.9f));
        }

        drawn.Bind();
        painter.Clear(new Color(0.1f, 0.1f, 0.1f));
        painter.Begin(Matrix4x4.Identity, Depth.Ignore);
        painter.Draw(TranslucentTriangles(), null, Matrix4x4.Identity);
        painter.Flush();

        var area = Rect.FromCorners(new(left, bottom), new(right, top));
        drawn.CopyTo(ours, area);
        // Binding a target and asking for the current draw framebuffer yields the id that the raw
        // blit needs. Both ids are fetched before the read and draw bindings are set, because Bind
        // would change them again.
        drawn.Bind();
        var source = gl.GetInteger(GetPName.DrawFramebufferBinding);
        drivers.Bind();
        var destination = gl.GetInteger(GetPName.DrawFramebufferBinding);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)source);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, (uint)destination);
        gl.BlitFramebuffer(
            left, bottom, right, top, left, bottom, right, top, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);

        var (mine, theirs) = (ours.Read(), drivers.Read());
        Assert.Equal(theirs, mine);
        // Two blank pictures would be equal as well, so the comparison counts only if the picture
        // holds many different values.
        Assert.True(mine.Distinct().Count() > 1000, "the edges should give many blends of samples");
    }

    /// <summary>Overlapping translucent triangles, whose edges cut pixels at every angle.</summary>
    private static UiMesh TranslucentTriangles()
    {
        // The fixed seed draws the same triangles in each run and for both areas.
        var (mesh, random) = (new UiMesh(), new Random(5));
        for (var i = 0; i < 200; i++)
        {
            var colour = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(40, 256));
            var first = mesh.Vertices.Count;
            for (var corner = 0; corner < 3; corner++)
            {
                // Coordinates run from -1.1 to 1.1. With identity matrices the visible range is -1
                // to 1, so some triangles are cut by the border of the picture.
                var at = new Vector3(random.NextSingle() * 2.2f - 1.1f, random.NextSingle() * 2.2f - 1.1f, 0f);
                mesh.Vertices.Add(new UiVertex(at, colour));
            }

            mesh.AddTriangle(first, first + 1, first + 2);
        }

        return mesh;
    }
}
