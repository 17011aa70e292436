namespace Arcstar.Platform.Rendering;

/// <summary>One merged draw of static meshes, in world space, with their colours baked in.</summary>
public sealed record StaticBatch(Mesh Mesh, bool CastShadows, bool ReceiveShadows, BoundingBox Bounds);

/// <summary>
/// Merges the static lit mesh renderers into a few large meshes, so that a stage's props cost a handful of draws. The
/// merge is rebuilt when a static renderer appears, goes, changes its mesh or colour; one that moves is taken out of
/// the merge and drawn on its own from then on.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Vertices per merged mesh, under the 16-bit index limit.</summary>
    public const int MaxVertices = 60000;

    private readonly List<StaticBatch> _batches = [];
    private readonly List<(MeshRenderer Renderer, int Version)> _members = [];
    private bool _dirty = true;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>The same, as a list a drawer walks without allocating.</summary>
    internal List<StaticBatch> List => _batches;

    /// <summary>Grows at every rebuild; a drawer compares it to free the meshes of older merges.</summary>
    public int Generation { get; private set; }

    public int MemberCount => _members.Count;

    public void MarkDirty() => _dirty = true;

    /// <summary>Brings the merge up to date with the world's renderers; called before drawing.</summary>
    public void Update(RenderWorld world)
    {
        if (!_dirty)
        {
            for (int i = 0; i < _members.Count; i++)
            {
                (MeshRenderer r, int version) = _members[i];
                if (r.Transform.Version == version) continue;
                r.Ejected = true;
                _dirty = true;
            }
            if (!_dirty) return;
        }
        Rebuild(world);
    }

    private static bool Mergeable(MeshRenderer r) =>
        r.Static && !r.Ejected && r.Mesh is { IsSkinned: false } && r.Material.Shader == ShaderKind.Lit &&
        r.Color.A >= 0.999f && r.Emission == Rgba.Black && !r.HasPropertyBlock;

    private void Rebuild(RenderWorld world)
    {
        _dirty = false;
        Generation++;
        foreach ((MeshRenderer r, _) in _members) r.InBatch = false;
        _members.Clear();
        _batches.Clear();
        // One merge per combination of the shadow flags, each split where it grows too large.
        for (int flags = 0; flags < 4; flags++)
        {
            bool cast = (flags & 1) != 0, receive = (flags & 2) != 0;
            MeshBuilder? b = null;
            foreach (MeshRenderer r in world.Meshes)
            {
                if (!Mergeable(r) || r.CastShadows != cast || r.ReceiveShadows != receive) continue;
                if (b is not null && b.VertexCount + r.Mesh!.VertexCount > MaxVertices)
                {
                    Flush(b, cast, receive);
                    b = null;
                }
                if (r.Mesh!.VertexCount > MaxVertices) continue;
                b ??= new MeshBuilder();
                b.Append(r.Mesh, r.Transform.LocalToWorld, r.Color);
                r.InBatch = true;
                _members.Add((r, r.Transform.Version));
            }
            if (b is not null) Flush(b, cast, receive);
        }
    }

    private void Flush(MeshBuilder b, bool cast, bool receive)
    {
        Mesh m = b.Build($"static batch {_batches.Count}");
        _batches.Add(new StaticBatch(m, cast, receive, m.Bounds));
    }
}
