using System.Runtime.InteropServices;
using Raylib_cs;

namespace Arcstar.Platform.UI.Raylib;

/// <summary>
/// Sprites drawn into textures at the size they show (a power of two from 32 to 1024 pixels, at least as large as the
/// drawn size), with mipmaps so that smaller copies stay smooth: a sprite already drawn larger serves every smaller
/// size through its mipmaps, so a window that grows in as it opens draws its pictures once, at the largest size.
/// Drawing a sprite is slow work (tens of milliseconds at the largest size), so the sizes a canvas will need can be
/// drawn ahead on worker threads (<see cref="Prepare"/>), their mipmaps with them (the software driver takes tens of
/// milliseconds a texture to make them); only the upload is left to the frame that first shows them.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const int MinSize = 32;
    public const int MaxSize = 1024;

    private readonly Dictionary<(Sprite, int), Texture2D> _textures = [];
    private readonly Dictionary<(Sprite, int), Task<Chain>> _prepared = [];

    public static int SizeFor(float pixels)
    {
        int size = MinSize;
        while (size < pixels && size < MaxSize) size *= 2;
        return size;
    }

    /// <summary>Starts drawing a sprite at a size on a worker thread, unless it is drawn or being drawn at that size or larger.</summary>
    public void Prepare(Sprite sprite, int size)
    {
        for (int s = size; s <= MaxSize; s *= 2)
            if (_textures.ContainsKey((sprite, s)) || _prepared.ContainsKey((sprite, s))) return;
        _prepared[(sprite, size)] = Task.Run(() => Draw(sprite, size));
    }

    public Texture2D Get(Sprite sprite, int size)
    {
        for (int s = size; s <= MaxSize; s *= 2)
        {
            if (_textures.TryGetValue((sprite, s), out Texture2D t)) return t;
            if (_prepared.Remove((sprite, s), out Task<Chain>? drawn)) return Upload(sprite, s, drawn.GetAwaiter().GetResult());
        }
        return Upload(sprite, size, Draw(sprite, size));
    }

    /// <summary>
    /// The sprite and its mipmaps in a block of native memory, which the upload frees: a pooled array would be kept
    /// for the rest of the run (megabytes for the large sizes), and a plain one would be garbage of that size.
    /// </summary>
    private static Chain Draw(Sprite sprite, int size)
    {
        var chain = new Chain(ChainLength(size));
        sprite.Rasterize(size, chain.Bytes);
        FillMipmaps(chain.Bytes, size);
        return chain;
    }

    /// <summary>A block of native memory holding a texture and its mipmaps.</summary>
    private sealed class Chain(int length)
    {
        private byte* _data = (byte*)NativeMemory.Alloc((nuint)length);

        public Span<byte> Bytes => new(_data, length);
        public byte* Data => _data;

        public void Free()
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }

    /// <summary>Bytes of a square texture of <paramref name="size"/> pixels and every smaller level, down to one pixel.</summary>
    internal static int ChainLength(int size)
    {
        int total = 0;
        for (int s = size; s >= 1; s /= 2) total += s * s * 4;
        return total;
    }

    /// <summary>The levels below a square texture of <paramref name="size"/> pixels, down to one pixel.</summary>
    private static int Levels(int size) => BitOperations.Log2((uint)size) + 1;

    /// <summary>
    /// Fills in each level after the first of <paramref name="chain"/>, every texel the mean of the four above it, as the
    /// driver makes them: one block that the upload hands over whole.
    /// </summary>
    internal static void FillMipmaps(Span<byte> chain, int size)
    {
        int from = 0, to = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int above = s * 2;
            for (int y = 0; y < s; y++)
            {
                for (int x = 0; x < s; x++)
                {
                    int a = from + ((2 * y) * above + 2 * x) * 4, b = a + above * 4;
                    int o = to + (y * s + x) * 4;
                    for (int c = 0; c < 4; c++)
                        chain[o + c] = (byte)((chain[a + c] + chain[a + 4 + c] + chain[b + c] + chain[b + 4 + c] + 2) / 4);
                }
            }
            from = to;
            to += s * s * 4;
        }
    }

    private Texture2D Upload(Sprite sprite, int size, Chain pixels)
    {
        var image = new Raylib_cs.Image
        {
            Data = pixels.Data,
            Width = size,
            Height = size,
            Mipmaps = Levels(size),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        pixels.Free();
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        _textures[(sprite, size)] = t;
        return t;
    }

    public void Dispose()
    {
        // A sprite still being drawn is its worker's until done; then its block is ours to free.
        foreach (Task<Chain> drawing in _prepared.Values)
        {
            try
            {
                drawing.GetAwaiter().GetResult().Free();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A drawing that failed holds no block.
            }
        }
        _prepared.Clear();
        if (Raylib_cs.Raylib.IsWindowReady())
            foreach (Texture2D t in _textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
