namespace Arcstar.Platform.Rendering;

/// <summary>One merged draw of static meshes, in world space, with their colours baked in.</summary>
public sealed record StaticBatch(Mesh Mesh, bool CastShadows, bool ReceiveShadows, BoundingBox Bounds)
{
    /// <summary>
    /// Lies flat, like a floor and the markings on it: drawn after what stands on it, so that the covered ground is
    /// not shaded only to be painted over.
    /// </summary>
    public bool IsFlat => Bounds.Max.Y - Bounds.Min.Y <= 0.05f;
}

/// <summary>
/// Merges the static lit mesh renderers into a few large meshes, so that a stage's props cost a handful of draws. The
/// merge is rebuilt when a static renderer appears, goes, changes its mesh or colour; one that moves is taken out of
/// the merge and drawn on its own from then on.
/// <para>Renderers are merged by the root object they sit under (a level's stage), renderers that are roots themselves
/// all together: a stage that is shown or hidden rebuilds its own merge, not every other stage's with it.</para>
/// <para>Within a root, renderers are merged by the square of ground they stand on, so that what the camera or the
/// sun does not see is culled, not transformed and clipped vertex by vertex; and in each merge the taller things come
/// first, the lower layers of the ground last, so that a covered layer fails the depth test instead of being shaded.</para>
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Vertices per merged mesh, under the 16-bit index limit.</summary>
    public const int MaxVertices = 60000;

    /// <summary>The side of a square of ground whose renderers are merged together, in world units.</summary>
    public const float CellSize = 16f;

    private readonly List<StaticBatch> _batches = [];
    private readonly List<Group> _groups = [];
    private readonly Dictionary<Transform, Group> _byRoot = new(ReferenceEqualityComparer.Instance);
    // The group of renderers that are roots themselves.
    private readonly Group _loose = new(null);
    // One builder for every merge: a stage shown mid-level rebuilds its merge of tens of thousands of vertices, and a
    // fresh builder's lists would grow through every size up to it, several times the merged mesh in garbage.
    private readonly MeshBuilder _builder = new();
    private readonly List<Member> _order = [];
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

        if (_loose.Dirty) _loose.Rebuild(world, _builder, _order);
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            Group g = _groups[i];
            if (g.Dirty) g.Rebuild(world, _builder, _order);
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

        public void Rebuild(RenderWorld world, MeshBuilder b, List<Member> order)
        {
            Dirty = false;
            foreach ((MeshRenderer r, _) in Members) r.InBatch = false;
            Members.Clear();
            Batches.Clear();
            order.Clear();
            for (int i = 0; i < world.Meshes.Count; i++)
            {
                MeshRenderer r = world.Meshes[i];
                if (Mergeable(r) && Holds(r) && r.Mesh!.VertexCount <= MaxVertices) order.Add(Member.Of(r, i));
            }
            order.Sort(Member.MergeOrder);
            // One merge per combination of the shadow flags and square of ground, each split where it grows too large.
            b.Clear();
            for (int i = 0; i < order.Count; i++)
            {
                Member m = order[i];
                if (b.VertexCount > 0 && (!m.SameMerge(order[i - 1]) || b.VertexCount + m.Renderer.Mesh!.VertexCount > MaxVertices))
                {
                    Flush(b, order[i - 1]);
                    b.Clear();
                }
                MeshRenderer r = m.Renderer;
                b.Append(r.Mesh!, r.Transform.LocalToWorld, r.Color);
                r.InBatch = true;
                Members.Add((r, r.Transform.Version));
            }
            if (b.VertexCount > 0) Flush(b, order[^1]);
            order.Clear();
        }

        private void Flush(MeshBuilder b, in Member last)
        {
            Mesh m = b.Build($"static batch {(root is null ? "" : root.Object.Name + " ")}{Batches.Count}");
            Batches.Add(new StaticBatch(m, last.Renderer.CastShadows, last.Renderer.ReceiveShadows, m.Bounds));
        }
    }

    /// <summary>A renderer about to be merged, with where its merge is and how high it reaches.</summary>
    private readonly record struct Member(MeshRenderer Renderer, int Flags, int CellX, int CellZ, float Top, int Index)
    {
        public static readonly Comparison<Member> MergeOrder = (a, b) =>
        {
            int c = a.Flags.CompareTo(b.Flags);
            if (c == 0) c = a.CellX.CompareTo(b.CellX);
            if (c == 0) c = a.CellZ.CompareTo(b.CellZ);
            if (c == 0) c = b.Top.CompareTo(a.Top);
            // Ties keep the scene's order, so that a rebuild does not swap two layers at one height.
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        };

        public static Member Of(MeshRenderer r, int index)
        {
            BoundingBox box = WorldBounds(r.Mesh!.Bounds, r.Transform.LocalToWorld);
            Vec3 c = box.Center;
            int flags = (r.CastShadows ? 1 : 0) | (r.ReceiveShadows ? 2 : 0);
            return new Member(r, flags, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), box.Max.Y, index);
        }

        public bool SameMerge(in Member other) => Flags == other.Flags && CellX == other.CellX && CellZ == other.CellZ;

        private static BoundingBox WorldBounds(BoundingBox local, in Matrix4x4 m)
        {
            Vec3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vec3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                Vec3 p = Vec3.Transform(corner, m);
                min = Vec3.Min(min, p);
                max = Vec3.Max(max, p);
            }
            return new BoundingBox(min, max);
        }
    }
}
