using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>A square depth texture rendered from the sun and sampled by lit surfaces.</summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint _fbo;

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public int Size { get; }
    public uint DepthTexture { get; }
    public bool Ok { get; }

    private uint _previous;

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        // The scene may itself be drawing into an off-screen target: come back to it afterwards.
        _previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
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
    }
}
