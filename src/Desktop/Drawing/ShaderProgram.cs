/*
 * Compiles and links a vertex and a pixel shader, and makes them current with or without a matrix.
 * The shared vertex shader serves programs given as a single expression, which may use tint, uv
 * and image.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Tarvix.Desktop;

/// <summary>A way of filling triangles, given as one expression for the colour of a pixel, multiplied by its alpha.</summary>
internal sealed unsafe class ShaderProgram
{
    /// <summary>
    /// Locations 0 to 2 must match the attributes that Painter describes. Alpha is multiplied in
    /// here to suit its blending: white at half alpha becomes 0.5 in all four channels.
    /// </summary>
    private const string VertexSource = """
        #version 330 core
        layout(location = 0) in vec3 position;
        layout(location = 1) in vec2 coordinates;
        layout(location = 2) in vec4 colour;
        uniform mat4 toClip;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            gl_Position = toClip * vec4(position, 1.0);
            uv = coordinates;
            tint = vec4(colour.rgb * colour.a, colour.a);
        }
        """;

    private readonly GL _gl;
    private readonly uint _program;
    private readonly int _toClip;

    public ShaderProgram(GL gl, string pixel)
        : this(gl, VertexSource, $$"""
            #version 330 core
            uniform sampler2D image;
            in vec2 uv;
            in vec4 tint;
            out vec4 pixel;
            void main() { pixel = {{pixel}}; }
            """)
    {
    }

    /// <summary>A program with shaders of its own, which may leave out the matrix.</summary>
    public ShaderProgram(GL gl, string vertexSource, string pixelSource)
    {
        _gl = gl;
        _program = gl.CreateProgram();
        Attach(ShaderType.VertexShader, vertexSource);
        Attach(ShaderType.FragmentShader, pixelSource);
        gl.LinkProgram(_program);
        // A shader that failed to compile makes linking fail too, so this check covers both steps.
        if (gl.GetProgram(_program, ProgramPropertyARB.LinkStatus) == 0)
        {
            throw new StartupException($"The graphics driver refused a shader: {gl.GetProgramInfoLog(_program)}");
        }

        // Gives -1 when the shaders have no such matrix, and OpenGL ignores a value set there.
        _toClip = gl.GetUniformLocation(_program, "toClip");
    }

    public void Use() => _gl.UseProgram(_program);

    public void Use(Matrix4x4 toClip)
    {
        _gl.UseProgram(_program);
        // Numerics stores rows for row vectors while OpenGL reads columns for column vectors; the
        // two differences cancel out, so nothing is transposed.
        _gl.UniformMatrix4(_toClip, 1, transpose: false, &toClip.M11);
    }

    private void Attach(ShaderType type, string source)
    {
        var shader = _gl.CreateShader(type);
        _gl.ShaderSource(shader, source);
        _gl.CompileShader(shader);
        _gl.AttachShader(_program, shader);
        // Only marks the shader for deletion; it lives on while attached to the program.
        _gl.DeleteShader(shader);
    }
}
