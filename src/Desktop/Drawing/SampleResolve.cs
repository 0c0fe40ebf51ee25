using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Tarvix.Desktop;

/// <summary>
/// Merges the samples of each pixel with a shader of our own. The driver would do the same with a blit, but the software
/// driver compiles the shaders of its blit again in every run, while it keeps ours on disk: that saves about 40 ms of start.
/// </summary>
/// <remarks>It adds the samples in order and multiplies by one over their number, as the driver's blit does, so that
/// the pictures stay the same to the bit.</remarks>
internal sealed class SampleResolve
{
    private const string VertexSource = """
        #version 330 core
        void main()
        {
            // One triangle that covers the viewport.
            vec2 corner = vec2(gl_VertexID & 1, gl_VertexID >> 1) * 4.0 - 1.0;
            gl_Position = vec4(corner, 0.0, 1.0);
        }
        """;

    // One program per context, shared by all its targets.
    private static readonly ConditionalWeakTable<GL, SampleResolve> OfContext = [];

    private readonly GL _gl;
    private readonly uint _vertexArray;
    private readonly Dictionary<int, ShaderProgram> _programs = [];

    private SampleResolve(GL gl)
    {
        _gl = gl;
        _vertexArray = gl.GenVertexArray();
    }

    public static SampleResolve For(GL gl) => OfContext.GetValue(gl, static gl => new SampleResolve(gl));

    /// <summary>Compiles the program for a number of samples before it is first needed.</summary>
    public void Prepare(int samples) => ProgramFor(samples);

    /// <summary>Fills the bound framebuffer's pixels within the area with the merged samples of the same pixels.</summary>
    /// <remarks>Like a blit, it ignores blending and depth and keeps to the scissor rectangle.</remarks>
    public void Draw(uint samplesTexture, int samples, int left, int bottom, int right, int top)
    {
        var (blends, tests) = (_gl.IsEnabled(EnableCap.Blend), _gl.IsEnabled(EnableCap.DepthTest));
        var vertexArray = _gl.GetInteger(GetPName.VertexArrayBinding);
        _gl.Disable(EnableCap.Blend);
        _gl.Disable(EnableCap.DepthTest);
        _gl.Viewport(left, bottom, (uint)(right - left), (uint)(top - bottom));
        _gl.BindTexture(TextureTarget.Texture2DMultisample, samplesTexture);
        ProgramFor(samples).Use();
        _gl.BindVertexArray(_vertexArray);
        _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);

        _gl.BindVertexArray((uint)vertexArray);
        Switch(EnableCap.Blend, blends);
        Switch(EnableCap.DepthTest, tests);
    }

    private ShaderProgram ProgramFor(int samples)
    {
        if (!_programs.TryGetValue(samples, out var program))
        {
            var sum = string.Join(" + ", Enumerable.Range(0, samples).Select(static i => $"texelFetch(image, at, {i})"));
            _programs[samples] = program = new ShaderProgram(_gl, VertexSource, $$"""
                #version 330 core
                uniform sampler2DMS image;
                out vec4 pixel;
                void main()
                {
                    ivec2 at = ivec2(gl_FragCoord.xy);
                    pixel = ({{sum}}) * (1.0 / {{samples}}.0);
                }
                """);
        }

        return program;
    }

    private void Switch(EnableCap feature, bool on)
    {
        if (on)
        {
            _gl.Enable(feature);
        }
        else
        {
            _gl.Disable(feature);
        }
    }
}
