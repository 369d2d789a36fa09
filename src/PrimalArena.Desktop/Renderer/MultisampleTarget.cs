using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The frame's 4× antialiasing in a picture of our own rather than in the window's pixel format. Under
/// software GL a window made with samples costs about 150 ms more to open and show its first frame (its
/// buffers and the driver's resolve, which the shader cache does not keep); here the window opens plain,
/// the frame is drawn into a 4-sample picture the size of the window, and a small program of ours averages
/// the samples into the window (the shader cache keeps it). Edges are as smooth as before. Linux only:
/// elsewhere the window keeps its samples, as the GL entry points are found through GLX.
/// </summary>
sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    /// <summary>Whether windows open without samples and draw through this target instead.</summary>
    public static bool Used => OperatingSystem.IsLinux();

    /// <summary>The window flags with the samples asked of the window where this target does not take them.</summary>
    public static Rl.ConfigFlags WindowFlags(Rl.ConfigFlags flags) => Used ? flags : flags | Rl.ConfigFlags.Msaa4xHint;

    const uint Framebuffer = 0x8D40, RenderbufferTarget = 0x8D41, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A,
        Texture2DMultisample = 0x9100, Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, FramebufferComplete = 0x8CD5,
        Texture0 = 0x84C0, DepthTest = 0x0B71, Blend = 0x0BE2, ScissorTest = 0x0C11, CullFace = 0x0B44, Triangles = 0x0004;

    readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers,
        _genTextures, _deleteTextures, _genVertexArrays, _deleteVertexArrays;
    readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer, _bindTexture;
    readonly delegate* unmanaged<uint, void> _bindVertexArray, _enable, _disable, _activeTexture, _useProgram;
    readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> _texImage2DMultisample;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    readonly delegate* unmanaged<uint, uint, uint, uint, int, void> _framebufferTexture2D;
    readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    readonly delegate* unmanaged<uint, byte> _isEnabled;
    readonly delegate* unmanaged<uint, int, int, void> _drawArrays;

    uint _fbo, _color, _depth, _vao;
    Rl.Shader _program;
    int _width, _height;
    bool _failed;

    const string ResolveVertex = """
        #version 330
        void main()
        {
            // One triangle over the whole window.
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // The samples' plain average, summed in the order the driver's own resolve sums them.
    const string ResolveFragment = """
        #version 330
        uniform sampler2DMS picture;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = (((texelFetch(picture, p, 0) + texelFetch(picture, p, 1)) + texelFetch(picture, p, 2)) + texelFetch(picture, p, 3)) * 0.25;
        }
        """;

    MultisampleTarget(Func<string, nint> find)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers");
        _genTextures = (delegate* unmanaged<int, uint*, void>)find("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)find("glDeleteTextures");
        _genVertexArrays = (delegate* unmanaged<int, uint*, void>)find("glGenVertexArrays");
        _deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)find("glDeleteVertexArrays");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)find("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)find("glBindRenderbuffer");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)find("glBindTexture");
        _bindVertexArray = (delegate* unmanaged<uint, void>)find("glBindVertexArray");
        _enable = (delegate* unmanaged<uint, void>)find("glEnable");
        _disable = (delegate* unmanaged<uint, void>)find("glDisable");
        _activeTexture = (delegate* unmanaged<uint, void>)find("glActiveTexture");
        _useProgram = (delegate* unmanaged<uint, void>)find("glUseProgram");
        _texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)find("glTexImage2DMultisample");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)find("glRenderbufferStorageMultisample");
        _framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)find("glFramebufferTexture2D");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)find("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)find("glCheckFramebufferStatus");
        _isEnabled = (delegate* unmanaged<uint, byte>)find("glIsEnabled");
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)find("glDrawArrays");
    }

    /// <summary>The target for the window's current GL context, or null where it cannot be had (then the frame is drawn plain).</summary>
    public static MultisampleTarget? Open()
    {
        if (!Used || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)) return null;
        var get = (delegate* unmanaged<byte*, nint>)lookup;
        bool missing = false;
        nint Find(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            nint f;
            fixed (byte* p = bytes) f = get(p);
            missing |= f == 0;
            return f;
        }
        var target = new MultisampleTarget(Find);
        return missing ? null : target;
    }

    /// <summary>
    /// Sends what raylib holds and points the frame's drawing at the picture, made or remade at the given size.
    /// False when the picture cannot be made (the frame then goes straight to the window).
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_failed) return false;
        Rl.Rlgl.DrawRenderBatchActive();
        if (_fbo == 0 || width != _width || height != _height)
        {
            Release();
            if (!Make(Math.Max(1, width), Math.Max(1, height)))
            {
                Release();
                _failed = true;
                return false;
            }
        }
        _bindFramebuffer(Framebuffer, _fbo);
        return true;
    }

    bool Make(int width, int height)
    {
        _width = width;
        _height = height;
        uint id;
        _genTextures(1, &id);
        _color = id;
        _bindTexture(Texture2DMultisample, _color);
        _texImage2DMultisample(Texture2DMultisample, Samples, Rgba8, width, height, 1);
        _bindTexture(Texture2DMultisample, 0);
        _genRenderbuffers(1, &id);
        _depth = id;
        _bindRenderbuffer(RenderbufferTarget, _depth);
        _renderbufferStorageMultisample(RenderbufferTarget, Samples, Depth24Stencil8, width, height);
        _bindRenderbuffer(RenderbufferTarget, 0);
        _genFramebuffers(1, &id);
        _fbo = id;
        _bindFramebuffer(Framebuffer, _fbo);
        _framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, _color, 0);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, RenderbufferTarget, _depth);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        if (!complete) return false;
        if (_program.Id == 0) _program = Rl.Raylib.LoadShaderFromMemory(ResolveVertex, ResolveFragment);
        if (_vao == 0) { _genVertexArrays(1, &id); _vao = id; }
        return _program.Id != 0 && _program.Id != Rl.Rlgl.GetShaderIdDefault() && _vao != 0;
    }

    /// <summary>Averages the picture's samples into the window, which is bound again for what follows (the screenshot, the swap).</summary>
    public void Resolve()
    {
        if (_fbo == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, 0);
        // Every pixel is written as it is; the switches are put back as they were, the rest raylib sets at its next draw.
        bool depth = Off(DepthTest), blend = Off(Blend), scissor = Off(ScissorTest), cull = Off(CullFace);
        _useProgram(_program.Id);
        _activeTexture(Texture0);
        _bindTexture(Texture2DMultisample, _color);
        _bindVertexArray(_vao);
        _drawArrays(Triangles, 0, 3);
        _bindVertexArray(0);
        _bindTexture(Texture2DMultisample, 0);
        _useProgram(0);
        On(DepthTest, depth);
        On(Blend, blend);
        On(ScissorTest, scissor);
        On(CullFace, cull);
    }

    // Switches a capability off; whether it was on.
    bool Off(uint capability)
    {
        bool was = _isEnabled(capability) != 0;
        if (was) _disable(capability);
        return was;
    }

    void On(uint capability, bool was)
    {
        if (was) _enable(capability);
    }

    void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; _deleteFramebuffers(1, &id); _fbo = 0; }
        if (_depth != 0) { id = _depth; _deleteRenderbuffers(1, &id); _depth = 0; }
        if (_color != 0) { id = _color; _deleteTextures(1, &id); _color = 0; }
    }

    public void Dispose()
    {
        Release();
        uint id;
        if (_vao != 0) { id = _vao; _deleteVertexArrays(1, &id); _vao = 0; }
        if (_program.Id != 0) { Rl.Raylib.UnloadShader(_program); _program = default; }
    }
}
