/*
 * Paints two RGBA images in memory, uploads each as a texture with a single mip level, and owns
 * both ids until Dispose. The constructor makes GL calls, so it needs a current graphics context.
 */
using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>The renderer's own textures: the sprite atlas and the dash of aim lines, painted in code, uploaded once.</summary>
internal sealed unsafe class Textures : IDisposable
{
    public Textures()
    {
        byte[] atlas = SpriteAtlas.Paint();
        // The array is pinned only for the upload, which copies the pixels to the GPU.
        fixed (byte* p = atlas)
            Atlas = Rlgl.LoadTexture(p, SpriteAtlas.Width, SpriteAtlas.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Filter(Atlas, Rlgl.TEXTURE_WRAP_CLAMP);
        byte[] dash = SpriteAtlas.PaintDash(out int w, out int h);
        fixed (byte* p = dash)
            Dash = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Filter(Dash, Rlgl.TEXTURE_WRAP_REPEAT);
    }

    public uint Atlas { get; }
    public uint Dash { get; }

    private static void Filter(uint id, int wrap)
    {
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        // Only U takes the caller's mode, so the dash can tile along a line while V stays clamped.
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(Atlas);
        Rlgl.UnloadTexture(Dash);
    }
}
