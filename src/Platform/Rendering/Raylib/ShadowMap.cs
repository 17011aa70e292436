using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// A square depth texture rendered from the sun and sampled by lit surfaces, and a second one beside it that holds
/// only the still casters (the merged statics): a frame in which only the moving things changed copies the still depths
/// and draws the moving casters over them, instead of drawing the whole stage from the sun again.
/// </summary>
internal sealed partial class ShadowMap : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    private readonly uint _fbo, _stillFbo;
    private readonly uint _stillTexture;

    public ShadowMap(int size)
    {
        Size = size;
        (_fbo, DepthTexture) = DepthTarget(size);
        (_stillFbo, _stillTexture) = DepthTarget(size);
        Ok = Rlgl.FramebufferComplete(_fbo) && Rlgl.FramebufferComplete(_stillFbo);
    }

    private static (uint Fbo, uint Texture) DepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTextureDepth(size, size, false);
        SixteenBitDepth(texture, size);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return (fbo, texture);
    }

    public int Size { get; }
    /// <summary>The map lit surfaces sample: the still casters and the moving ones.</summary>
    public uint DepthTexture { get; }
    public bool Ok { get; }

    private uint _previous;

    /// <summary>Starts drawing the still casters, into their own map, cleared.</summary>
    public void BeginStill()
    {
        Enter(_stillFbo);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Starts drawing every caster into the sampled map, cleared.</summary>
    public void Begin()
    {
        Enter(_fbo);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Starts drawing the moving casters into the sampled map, over a copy of the still one.</summary>
    public void BeginMoving()
    {
        Enter(_fbo);
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _fbo);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, (int)DepthBufferBit);
        Rlgl.EnableFramebuffer(_fbo);
    }

    private void Enter(uint fbo)
    {
        Rlgl.DrawRenderBatchActive();
        // The scene may itself be drawing into an off-screen target: come back to it afterwards.
        uint active = Rlgl.GetActiveFramebuffer();
        if (active != _fbo && active != _stillFbo) _previous = active;
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
    }

    /// <summary>Back to the target drawn before; on the window, the game's area starts <paramref name="bottom"/> pixels up (above the banner).</summary>
    public void End(int width, int height, int bottom)
    {
        if (_previous != 0) Rlgl.EnableFramebuffer(_previous);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, _previous != 0 ? 0 : bottom, width, height);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(DepthTexture);
        Rlgl.UnloadFramebuffer(_stillFbo);
        Rlgl.UnloadTexture(_stillTexture);
    }

    /// <summary>
    /// Gives the map 16-bit depths in place of the 24 that rlgl asks for, which the driver keeps in 32 bits: half the
    /// memory (4 MB for the two maps at 1024) and half the bandwidth. Over the shadow's few tens of metres 16 bits
    /// still tell depths apart to about a millimetre, far finer than the shader's bias. Only where the GL library is
    /// at hand to call directly (Linux); elsewhere the map keeps rlgl's format.
    /// </summary>
    private static void SixteenBitDepth(uint texture, int size)
    {
        if (!OperatingSystem.IsLinux() || s_noDirectGl) return;
        const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexImage2D(Texture2D, 0, (int)DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, IntPtr.Zero);
            GlBindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noDirectGl = true;
        }
    }

    private static bool s_noDirectGl;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    // The binding's own BlitFramebuffer takes no rectangles; the library's function does.
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
