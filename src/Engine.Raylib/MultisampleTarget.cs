using System.Runtime.InteropServices;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// A multisampled colour and depth target for the 3D picture, resolved into the window (or into the scaled
/// picture) once the scene is drawn, so that only the levels that ask for multisampling pay for it. Raylib
/// has no call for multisampled targets; the few OpenGL functions it takes are the ones Raylib's own GL
/// loader has already found. Where they are missing, or the device refuses the target, there is none and
/// the picture is drawn without multisampling.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const uint GlFramebufferComplete = 0x8CD5, GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlLinear = 0x2601;

    private static Functions? _gl;
    private static bool _looked;
    private RenderTexture2D _target;
    private uint _color, _depth;
    private int _samples;

    /// <summary>The functions, looked up on first use: Raylib's loader fills its pointers when the window opens.</summary>
    private static Functions? Gl
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _gl = Functions.Load();
            }
            return _gl;
        }
    }

    /// <summary>The bytes of its samples: four of colour and four of depth each.</summary>
    public long Bytes => _target.Id == 0 ? 0 : 8L * _samples * _target.Texture.Width * _target.Texture.Height;

    /// <summary>The target to begin texture mode on; only its id and size are used.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>Makes the target <paramref name="width"/> by <paramref name="height"/> with <paramref name="samples"/> samples; false when the device cannot.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (Gl is not { } gl) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height && _samples == samples) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        gl.BindFramebuffer(GlFramebuffer, fbo);
        uint color, depth;
        gl.GenRenderbuffers(1, &color);
        gl.BindRenderbuffer(GlRenderbuffer, color);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        gl.GenRenderbuffers(1, &depth);
        gl.BindRenderbuffer(GlRenderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlDepth24, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        bool complete = gl.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        gl.BindFramebuffer(GlFramebuffer, 0);
        _target = new RenderTexture2D { Id = fbo, Texture = new RTexture { Width = width, Height = height } };
        _color = color;
        _depth = depth;
        _samples = samples;
        if (complete) return true;
        Release();
        return false;
    }

    /// <summary>Averages the samples into the framebuffer <paramref name="destination"/> (0: the window) of the same size.</summary>
    public void Resolve(uint destination)
    {
        if (Gl is not { } gl || _target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        gl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        gl.BindFramebuffer(GlDrawFramebuffer, destination);
        gl.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Copies the colours of framebuffer <paramref name="source"/> (<paramref name="sourceWidth"/> by <paramref name="sourceHeight"/>)
    /// over the whole of <paramref name="destination"/> (0: the window), filtered; false when the device has no framebuffer copy.
    /// </summary>
    public static bool Stretch(uint source, int sourceWidth, int sourceHeight, uint destination, int width, int height)
    {
        if (Gl is not { } gl) return false;
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlReadFramebuffer, source);
        gl.BindFramebuffer(GlDrawFramebuffer, destination);
        gl.BlitFramebuffer(0, 0, sourceWidth, sourceHeight, 0, 0, width, height, GlColorBufferBit, GlLinear);
        gl.BindFramebuffer(GlFramebuffer, destination);
        return true;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (Gl is { } gl)
        {
            uint color = _color, depth = _depth;
            if (color != 0) gl.DeleteRenderbuffers(1, &color);
            if (depth != 0) gl.DeleteRenderbuffers(1, &depth);
        }
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        _color = _depth = 0;
        _samples = 0;
    }

    private sealed class Functions
    {
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

        /// <summary>Raylib's GL loader keeps each function it found in an exported pointer named after it.</summary>
        public static Functions? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)) return null;
            IntPtr Find(string name) =>
                NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
            var f = new Functions
            {
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample"),
                FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer"),
            };
            bool all = f.BindFramebuffer != null && f.GenRenderbuffers != null && f.DeleteRenderbuffers != null && f.BindRenderbuffer != null
                && f.RenderbufferStorageMultisample != null && f.FramebufferRenderbuffer != null && f.CheckFramebufferStatus != null && f.BlitFramebuffer != null;
            return all ? f : null;
        }
    }
}
