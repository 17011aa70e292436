using Arcstar.Bench.Level;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.Rendering.Raylib;
using Mesh = Arcstar.Platform.Rendering.Mesh;

namespace Arcstar.Bench.Raylib;

/// <summary>
/// The draws of a block of window frames, as the renderer and the UI pass told them: for each frame its view, the
/// shadow casters when the map was redrawn, the lit meshes and figures, bars, see-through meshes, the batches of
/// camera-facing geometry and the UI's quads, copied out so that <see cref="BareReplay"/> can draw the same frames
/// again. Kept in stores that are cleared between blocks and allocate nothing once grown.
/// </summary>
internal sealed class DrawRecording : IDrawRecorder
{
    internal readonly record struct SolidDraw(Mesh Mesh, Matrix4x4 Model, Rgba Tint, Rgba Emission, bool Unlit, bool Receives, int FloatStart, int FloatCount);

    internal readonly record struct SkinDraw(Mesh Mesh, int BoneStart, int BoneCount, Rgba Tint, bool Receives);

    internal readonly record struct CasterDraw(Mesh Mesh, Matrix4x4 Model, int BoneStart, int BoneCount);

    internal readonly record struct SpriteDraw(int VertexStart, int VertexCount, int IndexStart, int IndexCount, uint Texture, bool Additive, bool OnTop);

    /// <summary>
    /// A run of UI quads, whose vertices run from <see cref="VertexStart"/> to the next command's (or the frame's end),
    /// or a change of clip (<see cref="Clip"/>; none when the width is negative).
    /// </summary>
    internal readonly record struct UiCommand(bool Clip, uint Texture, uint Colour, int VertexStart, int ClipX, int ClipY, int ClipWidth, int ClipHeight);

    internal readonly record struct UiPoint(float X, float Y, float U, float V);

    internal readonly record struct Extent(int Start, int Count)
    {
        public int End => Start + Count;
    }

    internal sealed class Frame
    {
        public RecordedView View;
        public bool StillShadowPass, ShadowPass;
        public Extent StillCasters, Casters, Opaque, Skins, Bars, Sprites, Ui;
        public int BlendedCount;
        public int UiWidth, UiHeight, UiVertexEnd;
        public bool HasUi;

        /// <summary>See-through meshes are drawn after every opaque one, so they follow them in the store.</summary>
        public Extent Blended => new(Opaque.End, BlendedCount);
    }

    private readonly List<Frame> _frames = [];
    private int _frameCount;
    private Frame? _current;
    private bool _stillCasters;

    public RecordStore<SolidDraw> Solids { get; } = new(4096);
    public RecordStore<SkinDraw> Skins { get; } = new(1024);
    public RecordStore<CasterDraw> Casters { get; } = new(1024);
    public RecordStore<SolidDraw> Bars { get; } = new(256);
    public RecordStore<Matrix4x4> Bones { get; } = new(16384);
    public RecordStore<(string Name, float Value)> Floats { get; } = new(256);
    public RecordStore<SpriteDraw> SpriteBatches { get; } = new(512);
    public RecordStore<DynamicVertex> SpriteVertices { get; } = new(65536);
    public RecordStore<ushort> SpriteIndices { get; } = new(98304);
    public RecordStore<UiCommand> UiCommands { get; } = new(8192);
    public RecordStore<UiPoint> UiVertices { get; } = new(262144);

    public int FrameCount => _frameCount;

    public Frame this[int i] => _frames[i];

    /// <summary>Bytes the stores and the frame list have allocated by growing.</summary>
    public long GrownBytes { get; private set; }

    private long StoreGrowth =>
        Solids.GrownBytes + Skins.GrownBytes + Casters.GrownBytes + Bars.GrownBytes + Bones.GrownBytes + Floats.GrownBytes +
        SpriteBatches.GrownBytes + SpriteVertices.GrownBytes + SpriteIndices.GrownBytes + UiCommands.GrownBytes + UiVertices.GrownBytes;

    /// <summary>Bytes the recording allocated for itself so far: its stores' growth and its frame records.</summary>
    public long AllocatedBytes => StoreGrowth + GrownBytes;

    /// <summary>Forgets the block's frames, keeping the room they took.</summary>
    public void Clear()
    {
        _frameCount = 0;
        _current = null;
        Solids.Clear();
        Skins.Clear();
        Casters.Clear();
        Bars.Clear();
        Bones.Clear();
        Floats.Clear();
        SpriteBatches.Clear();
        SpriteVertices.Clear();
        SpriteIndices.Clear();
        UiCommands.Clear();
        UiVertices.Clear();
    }

    public void BeginScene()
    {
        if (_frameCount == _frames.Count)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _frames.Add(new Frame());
            GrownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Frame f = _frames[_frameCount++];
        f.StillShadowPass = f.ShadowPass = false;
        f.HasUi = false;
        f.StillCasters = f.Casters = new Extent(Casters.Count, 0);
        _stillCasters = false;
        f.Opaque = new Extent(Solids.Count, 0);
        f.Skins = new Extent(Skins.Count, 0);
        f.Bars = new Extent(Bars.Count, 0);
        f.BlendedCount = 0;
        f.Sprites = new Extent(SpriteBatches.Count, 0);
        f.Ui = new Extent(UiCommands.Count, 0);
        f.UiVertexEnd = UiVertices.Count;
        _current = f;
    }

    public void SceneView(in RecordedView view) => Current.View = view;

    public void ShadowPass(bool still)
    {
        Frame f = Current;
        _stillCasters = still;
        if (still)
        {
            f.StillShadowPass = true;
            f.StillCasters = new Extent(Casters.Count, 0);
        }
        else
        {
            f.ShadowPass = true;
            f.Casters = new Extent(Casters.Count, 0);
        }
    }

    public void ShadowCaster(Mesh mesh, in Matrix4x4 model, ReadOnlySpan<Matrix4x4> transposedBones)
    {
        Frame f = Current;
        Casters.Add(new CasterDraw(mesh, model, Bones.Count, transposedBones.Length));
        Bones.AddRange(transposedBones);
        if (_stillCasters) f.StillCasters = f.StillCasters with { Count = f.StillCasters.Count + 1 };
        else f.Casters = f.Casters with { Count = f.Casters.Count + 1 };
    }

    public void Solid(Mesh mesh, in Matrix4x4 model, Rgba tint, Rgba emission, bool unlit, bool receivesShadows, bool blended, Renderer? floats)
    {
        Frame f = Current;
        int floatStart = Floats.Count;
        if (floats is not null) AddFloats(floats);
        if (!blended && f.BlendedCount > 0)
            throw new InvalidOperationException("An opaque mesh was drawn after a see-through one.");
        Solids.Add(new SolidDraw(mesh, model, tint, emission, unlit, receivesShadows, floatStart, Floats.Count - floatStart));
        if (blended) f.BlendedCount++;
        else f.Opaque = f.Opaque with { Count = f.Opaque.Count + 1 };
    }

    public void Skinned(Mesh mesh, ReadOnlySpan<Matrix4x4> transposedBones, Rgba tint, bool receivesShadows)
    {
        Frame f = Current;
        Skins.Add(new SkinDraw(mesh, Bones.Count, transposedBones.Length, tint, receivesShadows));
        Bones.AddRange(transposedBones);
        f.Skins = f.Skins with { Count = f.Skins.Count + 1 };
    }

    public void Bar(Mesh mesh, in Matrix4x4 model, Rgba tint, Renderer floats)
    {
        Frame f = Current;
        int floatStart = Floats.Count;
        AddFloats(floats);
        Bars.Add(new SolidDraw(mesh, model, tint, Rgba.Black, false, false, floatStart, Floats.Count - floatStart));
        f.Bars = f.Bars with { Count = f.Bars.Count + 1 };
    }

    public void Sprites(DynamicMesh mesh, uint texture, bool additive, bool onTop)
    {
        Frame f = Current;
        SpriteBatches.Add(new SpriteDraw(SpriteVertices.Count, mesh.VertexCount, SpriteIndices.Count, mesh.IndexCount, texture, additive, onTop));
        SpriteVertices.AddRange(mesh.Vertices);
        SpriteIndices.AddRange(mesh.Indices);
        f.Sprites = f.Sprites with { Count = f.Sprites.Count + 1 };
    }

    public void BeginUi(int width, int height)
    {
        Frame f = Current;
        f.HasUi = true;
        f.UiWidth = width;
        f.UiHeight = height;
        f.Ui = new Extent(UiCommands.Count, 0);
    }

    public void UiClip(int x, int y, int width, int height)
    {
        Frame f = Current;
        UiCommands.Add(new UiCommand(true, 0, 0, UiVertices.Count, x, y, width, height));
        f.Ui = f.Ui with { Count = f.Ui.Count + 1 };
    }

    public void UiQuads(uint texture, uint colour)
    {
        Frame f = Current;
        UiCommands.Add(new UiCommand(false, texture, colour, UiVertices.Count, 0, 0, 0, 0));
        f.Ui = f.Ui with { Count = f.Ui.Count + 1 };
    }

    public void UiVertex(float x, float y, float u, float v)
    {
        UiVertices.Add(new UiPoint(x, y, u, v));
        Current.UiVertexEnd = UiVertices.Count;
    }

    /// <summary>The vertices of a frame's UI command <paramref name="i"/>.</summary>
    public Extent UiRun(Frame f, int i) =>
        new(UiCommands[i].VertexStart, (i + 1 < f.Ui.End ? UiCommands[i + 1].VertexStart : f.UiVertexEnd) - UiCommands[i].VertexStart);

    /// <summary>The named floats a renderer gives its shader, in the order the renderer sets them.</summary>
    private void AddFloats(Renderer r)
    {
        foreach (KeyValuePair<string, float> f in r.Material.Table)
            Floats.Add((f.Key, r.GetFloat(f.Key)));
        if (r.Block is { } block)
            for (int i = 0; i < block.Count; i++)
                Floats.Add((block.NameAt(i), block.ValueAt(i)));
    }

    // A frame's UI is told after its 3D scene, and a frame without a camera still begins a scene.
    private Frame Current => _current ?? throw new InvalidOperationException("A draw was told before its frame began.");
}
