/*
 * Owns a framebuffer with two possible colour images, a multisampled texture and a plain one, of
 * which Resize attaches the one that suits the number of samples. Resize must come first, since
 * the constructor only reserves names without storage; then Bind directs drawing here, and CopyTo
 * or Read takes the result out. These methods change the context's framebuffer binding and do not
 * restore it, so a caller binds its target again before drawing on.
 */
using Silk.NET.OpenGL;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>An off-screen image to draw into. Without multisampling it can be read as a texture.</summary>
internal sealed unsafe class RenderTarget(GL gl, bool hasDepth = false) : IDisposable
{
    private readonly uint _framebuffer = gl.GenFramebuffer();
    private readonly uint _samplesTexture = gl.GenTexture();
    private readonly uint _depth = gl.GenRenderbuffer();
    /// <summary>
    /// Colour lies in a texture and depth in a renderbuffer, each with its own limit, and both must
    /// have the same number of samples.
    /// </summary>
    private readonly int _mostSamples = Math.Min(gl.GetInteger(GLEnum.MaxSamples), gl.GetInteger(GLEnum.MaxColorTextureSamples));
    private int _samples;

    public PixelSize Size { get; private set; }

    /// <summary>
    /// Holds the drawn image only while the number of samples is 0; otherwise drawing goes to the
    /// multisampled texture.
    /// </summary>
    public uint Texture { get; } = gl.GenTexture();

    /// <summary>Gives the image a size and a number of samples; true when that discarded its content.</summary>
    public bool Resize(PixelSize size, int samples)
    {
        // Settled before the comparison, so that repeating a request that was cut down still
        // counts as unchanged: with a limit of 8, asking for 16 twice reallocates once. A request
        // for 1 becomes 0, the plain texture.
        samples = samples > 1 ? Math.Min(samples, _mostSamples) : 0;
        if ((size, samples) == (Size, _samples))
        {
            return false;
        }

        (Size, _samples) = (size, samples);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        if (samples > 0)
        {
            // A texture rather than a renderbuffer, so that a shader can read the samples.
            gl.BindTexture(TextureTarget.Texture2DMultisample, _samplesTexture);
            gl.TexImage2DMultisample(
                TextureTarget.Texture2DMultisample, (uint)samples, InternalFormat.Rgba8, (uint)size.Width, (uint)size.Height, true);
            gl.FramebufferTexture2D(
                FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2DMultisample,
                _samplesTexture, 0);
            // Compiles the merging shader now rather than during the first CopyTo.
            SampleResolve.For(gl).Prepare(samples);
        }
        else
        {
            Textures.Allocate(gl, Texture, size, TextureMinFilter.Nearest);
            gl.FramebufferTexture2D(
                FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, Texture, 0);
        }

        if (hasDepth)
        {
            // Reallocated along with the colour image, as a framebuffer is complete only when its
            // attachments agree in samples.
            Attach(_depth, InternalFormat.DepthComponent16, FramebufferAttachment.DepthAttachment);
        }

        return true;
    }

    public void Bind()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        gl.Viewport(0, 0, (uint)Size.Width, (uint)Size.Height);
    }

    /// <summary>Copies an area into another target or, given none, into the window, merging the samples of each pixel.</summary>
    public void CopyTo(RenderTarget? target, Rect area)
    {
        var (left, bottom, right, top) = ((int)area.X, (int)area.Y, (int)area.XMax, (int)area.YMax);
        if (_samples > 0)
        {
            // Framebuffer 0 is the window. The merging shader writes each pixel at its own
            // coordinates, and it leaves the viewport set to the area.
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, target?._framebuffer ?? 0);
            SampleResolve.For(gl).Draw(_samplesTexture, _samples, left, bottom, right, top);
            return;
        }

        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, target?._framebuffer ?? 0);
        gl.BlitFramebuffer(
            left, bottom, right, top, left, bottom, right, top, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
    }

    /// <summary>The image's pixels, bottom row first.</summary>
    public Color32[] Read()
    {
        // Pixels cannot be read straight from a multisampled framebuffer, so they are first merged
        // into a temporary plain target of the same size.
        using var merged = new RenderTarget(gl);
        merged.Resize(Size, samples: 0);
        CopyTo(merged, Size.Rect);
        merged.Bind();

        var pixels = new Color32[Size.Width * Size.Height];
        fixed (Color32* first = pixels)
        {
            gl.ReadPixels(0, 0, (uint)Size.Width, (uint)Size.Height, PixelFormat.Rgba, PixelType.UnsignedByte, first);
        }

        return pixels;
    }

    public void Dispose()
    {
        gl.DeleteFramebuffer(_framebuffer);
        gl.DeleteTexture(_samplesTexture);
        gl.DeleteRenderbuffer(_depth);
        gl.DeleteTexture(Texture);
    }

    private void Attach(uint buffer, InternalFormat format, FramebufferAttachment attachment)
    {
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, buffer);
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)_samples, format, (uint)Size.Width, (uint)Size.Height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, attachment, RenderbufferTarget.Renderbuffer, buffer);
    }
}
