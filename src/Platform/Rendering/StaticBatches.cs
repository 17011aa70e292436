namespace Arcstar.Platform.Rendering;

/// <summary>One merged draw of static meshes, in world space, with their colours baked in.</summary>
public sealed record StaticBatch(Mesh Mesh, bool CastShadows, bool ReceiveShadows, BoundingBox Bounds);

/// <summary>
/// Merges the static lit mesh renderers into a few large meshes, so that a stage's props cost a handful of draws. The
/// merge is rebuilt when a static renderer appears, goes, changes its mesh or colour; one that moves is taken out of
/// the merge and drawn on its own from then on.
/// <para>Renderers are merged by the root object they sit under (a level's stage), renderers that are roots themselves
/// all together: a stage that is shown or hidden rebuilds its own merge, not every other stage's with it.</para>
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Vertices per merged mesh, under the 16-bit index limit.</summary>
    public const int MaxVertices = 60000;

    private readonly List<StaticBatch> _batches = [];
    private readonly List<Group> _groups = [];
    private readonly Dictionary<Transform, Group> _byRoot = new(ReferenceEqualityComparer.Instance);
    // The group of renderers that are roots themselves.
    private readonly Group _loose = new(null);
    // One builder for every merge: a stage shown mid-level rebuilds its merge of tens of thousands of vertices, and a
    // fresh builder's lists would grow through every size up to it, several times the merged mesh in garbage.
    private readonly MeshBuilder _builder = new();
    private bool _allDirty = true;
    private bool _anyDirty = true;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>The same, as a list a drawer walks without allocating.</summary>
    internal List<StaticBatch> List => _batches;

    /// <summary>Grows at every rebuild; a drawer compares it to free the meshes of older merges.</summary>
    public int Generation { get; private set; }

    public int MemberCount
    {
        get
        {
            int n = _loose.Members.Count;
            foreach (Group g in _groups) n += g.Members.Count;
            return n;
        }
    }

    /// <summary>Rebuilds every merge at the next update.</summary>
    public void MarkDirty()
    {
        _allDirty = true;
        _anyDirty = true;
    }

    /// <summary>Rebuilds the merge that <paramref name="r"/> belongs to at the next update.</summary>
    public void MarkDirty(MeshRenderer r)
    {
        GroupOf(r).Dirty = true;
        _anyDirty = true;
    }

    /// <summary>Brings the merge up to date with the world's renderers; called before drawing.</summary>
    public void Update(RenderWorld world)
    {
        CheckMoved(_loose);
        foreach (Group g in _groups) CheckMoved(g);
        if (_anyDirty) Rebuild(world);
    }

    private void CheckMoved(Group g)
    {
        for (int i = 0; i < g.Members.Count; i++)
        {
            (MeshRenderer r, int version) = g.Members[i];
            if (r.Transform.Version == version) continue;
            r.Ejected = true;
            g.Dirty = true;
            _anyDirty = true;
        }
    }

    private static bool Mergeable(MeshRenderer r) =>
        r.Static && !r.Ejected && r.Mesh is { IsSkinned: false } && r.Material.Shader == ShaderKind.Lit &&
        r.Color.A >= 0.999f && r.Emission == Rgba.Black && !r.HasPropertyBlock;

    private Group GroupOf(MeshRenderer r)
    {
        Transform t = r.Transform;
        if (t.Parent is null) return _loose;
        Transform root = t.Root;
        if (!_byRoot.TryGetValue(root, out Group? g))
        {
            g = new Group(root);
            _byRoot[root] = g;
            _groups.Add(g);
        }
        return g;
    }

    private void Rebuild(RenderWorld world)
    {
        _anyDirty = false;
        Generation++;
        if (_allDirty)
        {
            _allDirty = false;
            _loose.Dirty = true;
            foreach (Group g in _groups) g.Dirty = true;
        }
        // Renderers that joined since the last rebuild make their groups known first.
        foreach (MeshRenderer r in world.Meshes)
            if (Mergeable(r) && !r.InBatch) GroupOf(r).Dirty = true;

        if (_loose.Dirty) _loose.Rebuild(world, _builder);
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            Group g = _groups[i];
            if (g.Dirty) g.Rebuild(world, _builder);
            if (g.Members.Count == 0 && !g.Dirty)
            {
                _groups.RemoveAt(i);
                _byRoot.Remove(g.Root!);
            }
        }
        _batches.Clear();
        _batches.AddRange(_loose.Batches);
        foreach (Group g in _groups) _batches.AddRange(g.Batches);
    }

    /// <summary>The renderers below one root, or the root renderers (<see cref="Root"/> null), and their merges.</summary>
    private sealed class Group(Transform? root)
    {
        public Transform? Root => root;
        public readonly List<StaticBatch> Batches = [];
        public readonly List<(MeshRenderer Renderer, int Version)> Members = [];
        public bool Dirty = true;

        private bool Holds(MeshRenderer r) => root is null ? r.Transform.Parent is null : r.Transform.Parent is not null && r.Transform.Root == root;

        public void Rebuild(RenderWorld world, MeshBuilder b)
        {
            Dirty = false;
            foreach ((MeshRenderer r, _) in Members) r.InBatch = false;
            Members.Clear();
            Batches.Clear();
            // One merge per combination of the shadow flags, each split where it grows too large.
            for (int flags = 0; flags < 4; flags++)
            {
                bool cast = (flags & 1) != 0, receive = (flags & 2) != 0;
                b.Clear();
                foreach (MeshRenderer r in world.Meshes)
                {
                    if (!Mergeable(r) || r.CastShadows != cast || r.ReceiveShadows != receive || !Holds(r)) continue;
                    if (b.VertexCount > 0 && b.VertexCount + r.Mesh!.VertexCount > MaxVertices)
                    {
                        Flush(b, cast, receive);
                        b.Clear();
                    }
                    if (r.Mesh!.VertexCount > MaxVertices) continue;
                    b.Append(r.Mesh, r.Transform.LocalToWorld, r.Color);
                    r.InBatch = true;
                    Members.Add((r, r.Transform.Version));
                }
                if (b.VertexCount > 0) Flush(b, cast, receive);
            }
        }

        private void Flush(MeshBuilder b, bool cast, bool receive)
        {
            Mesh m = b.Build($"static batch {(root is null ? "" : root.Object.Name + " ")}{Batches.Count}");
            Batches.Add(new StaticBatch(m, cast, receive, m.Bounds));
        }
    }
}
