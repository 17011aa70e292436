using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// Sprites drawn into textures at the size they show (a power of two from 32 to 1024 pixels, at least as large as the
/// drawn size), with mipmaps so that smaller copies stay smooth.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<(Sprite, int), Texture2D> _textures = [];

    public static int SizeFor(float pixels)
    {
        int size = 32;
        while (size < pixels && size < 1024) size *= 2;
        return size;
    }

    public Texture2D Get(Sprite sprite, int size)
    {
        if (_textures.TryGetValue((sprite, size), out Texture2D t))
            return t;
        byte[] pixels = sprite.Rasterize(size);
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(&t);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        _textures[(sprite, size)] = t;
        return t;
    }

    public void Dispose()
    {
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (Texture2D t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
