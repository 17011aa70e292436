namespace Arcstar.Platform.Rendering;

public sealed partial class MeshBuilder
{
    /// <summary>A box of the given size centred at the origin of <paramref name="m"/>, flat-shaded.</summary>
    public void AddBox(Matrix4x4 m, Vec3 size)
    {
        Vec3 h = size * 0.5f;
        // Each face: corners counter-clockwise seen from outside (right-hand rule).
        Quad(m, new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));     // +z
        Quad(m, new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z)); // -z
        Quad(m, new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z));     // +x
        Quad(m, new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z)); // -x
        Quad(m, new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z));     // +y
        Quad(m, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)); // -y
    }

    private void Quad(Matrix4x4 m, Vec3 a, Vec3 b, Vec3 c, Vec3 d) =>
        AddQuad(Vec3.Transform(a, m), Vec3.Transform(b, m), Vec3.Transform(c, m), Vec3.Transform(d, m));

    /// <summary>A smooth sphere (or ellipsoid, through <paramref name="m"/>).</summary>
    public void AddSphere(Matrix4x4 m, float radius, int segments, int rings)
    {
        var profile = new Vec2[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            profile[r] = new Vec2(MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }
        AddLathe(m, profile, segments, smooth: true);
    }

    /// <summary>A capsule along y: total <paramref name="height"/> including the two half-spheres.</summary>
    public void AddCapsule(Matrix4x4 m, float radius, float height, int segments, int capRings)
    {
        float half = MathF.Max(0, height / 2 - radius);
        var profile = new List<Vec2>();
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI / 2 * r / capRings;
            profile.Add(new Vec2(MathF.Sin(phi) * radius, half + MathF.Cos(phi) * radius));
        }
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI / 2 + MathF.PI / 2 * r / capRings;
            profile.Add(new Vec2(MathF.Sin(phi) * radius, -half + MathF.Cos(phi) * radius));
        }
        AddLathe(m, [.. profile], segments, smooth: true);
    }

    /// <summary>A cylinder along y, centred, with flat caps; smooth sides unless <paramref name="smooth"/> is false.</summary>
    public void AddCylinder(Matrix4x4 m, float radius, float height, int segments, bool smooth = true)
    {
        float h = height / 2;
        AddLathe(m, [new Vec2(0, h), new Vec2(radius, h), new Vec2(radius, -h), new Vec2(0, -h)], segments, smooth, hardEdges: true);
    }

    /// <summary>A cone along y: base of <paramref name="radius"/> at −height/2, apex at +height/2.</summary>
    public void AddCone(Matrix4x4 m, float radius, float height, int segments)
    {
        float h = height / 2;
        AddLathe(m, [new Vec2(0, h), new Vec2(radius, -h), new Vec2(0, -h)], segments, smooth: false, hardEdges: true);
    }

    /// <summary>
    /// A surface of revolution about y. <paramref name="profile"/> runs from top to bottom as (radius, height);
    /// a point of radius 0 closes the surface there. With <paramref name="hardEdges"/> each profile segment gets its own
    /// normals (crisp rims between a cap and a side); otherwise normals are shared along the profile. Smooth surfaces
    /// share their vertices between neighbouring quads; flat-shaded ones give each facet its own.
    /// </summary>
    public void AddLathe(Matrix4x4 m, Vec2[] profile, int segments, bool smooth = true, bool hardEdges = false)
    {
        Matrix4x4 nm = NormalMatrix(m);
        bool flips = m.GetDeterminant() < 0;
        if (!smooth)
        {
            for (int p = 0; p + 1 < profile.Length; p++)
            {
                Vec2 n0 = hardEdges ? SegmentNormal(profile[p], profile[p + 1]) : ProfileNormal(profile, p);
                Vec2 n1 = hardEdges ? n0 : ProfileNormal(profile, p + 1);
                FacetBand(m, nm, flips, profile[p], profile[p + 1], n0, n1, segments);
            }
            return;
        }
        if (hardEdges)
        {
            for (int p = 0; p + 1 < profile.Length; p++)
            {
                Vec2 n = SegmentNormal(profile[p], profile[p + 1]);
                SmoothGrid(m, nm, flips, [profile[p], profile[p + 1]], [n, n], segments);
            }
            return;
        }
        var normals = new Vec2[profile.Length];
        for (int i = 0; i < profile.Length; i++) normals[i] = ProfileNormal(profile, i);
        SmoothGrid(m, nm, flips, profile, normals, segments);
    }

    // Outward normal (radial, up) of the profile segment a→b going downwards.
    private static Vec2 SegmentNormal(Vec2 a, Vec2 b)
    {
        Vec2 d = b - a;
        var n = new Vec2(-d.Y, d.X);
        return n.LengthSquared() < 1e-12f ? new Vec2(1, 0) : Vec2.Normalize(n);
    }

    private static Vec2 ProfileNormal(Vec2[] profile, int i)
    {
        Vec2 n = Vec2.Zero;
        if (i > 0) n += SegmentNormal(profile[i - 1], profile[i]);
        if (i + 1 < profile.Length) n += SegmentNormal(profile[i], profile[i + 1]);
        return n.LengthSquared() < 1e-12f ? new Vec2(1, 0) : Vec2.Normalize(n);
    }

    private static Vec3 Around(Vec2 p, float a) => new(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));

    private static Vec3 AroundNormal(Vec2 n, float a) => new(n.X * MathF.Cos(a), n.Y, n.X * MathF.Sin(a));

    /// <summary>Rings of shared vertices, one per profile point (a single vertex where the radius is 0), joined by quads.</summary>
    private void SmoothGrid(Matrix4x4 m, Matrix4x4 nm, bool flips, Vec2[] profile, Vec2[] normals, int segments)
    {
        var rings = new int[profile.Length];
        for (int p = 0; p < profile.Length; p++)
        {
            rings[p] = VertexCount;
            if (profile[p].X < 1e-6f)
            {
                V(m, nm, new Vec3(0, profile[p].Y, 0), new Vec3(0, MathF.Sign(normals[p].Y), 0), new Vec2(0.5f, (float)p / (profile.Length - 1)));
                continue;
            }
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.PI * 2 * s / segments;
                V(m, nm, Around(profile[p], a), AroundNormal(normals[p], a), new Vec2((float)s / segments, (float)p / (profile.Length - 1)));
            }
        }
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            bool topPole = profile[p].X < 1e-6f, bottomPole = profile[p + 1].X < 1e-6f;
            if (topPole && bottomPole) continue;
            for (int s = 0; s < segments; s++)
            {
                int t0 = topPole ? rings[p] : rings[p] + s, t1 = topPole ? rings[p] : rings[p] + s + 1;
                int b0 = bottomPole ? rings[p + 1] : rings[p + 1] + s, b1 = bottomPole ? rings[p + 1] : rings[p + 1] + s + 1;
                // The angle grows from +x towards +z, so t0 → t1 → b1 and t0 → b1 → b0 face out by the right-hand rule.
                if (!topPole) Tri(flips, t0, t1, b1);
                if (!bottomPole) Tri(flips, t0, b1, b0);
            }
        }
    }

    /// <summary>A band of flat facets, each with its own vertices.</summary>
    private void FacetBand(Matrix4x4 m, Matrix4x4 nm, bool flips, Vec2 top, Vec2 bottom, Vec2 nTop, Vec2 nBottom, int segments)
    {
        if (top.X < 1e-6f && bottom.X < 1e-6f) return;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.PI * 2 * s / segments, a1 = MathF.PI * 2 * (s + 1) / segments;
            float am = (a0 + a1) / 2;
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            int i0 = V(m, nm, Around(top, a0), AroundNormal(nTop, am), new Vec2(u0, 0));
            int i1 = V(m, nm, Around(top, a1), AroundNormal(nTop, am), new Vec2(u1, 0));
            int i2 = V(m, nm, Around(bottom, a1), AroundNormal(nBottom, am), new Vec2(u1, 1));
            int i3 = V(m, nm, Around(bottom, a0), AroundNormal(nBottom, am), new Vec2(u0, 1));
            if (top.X > 1e-6f) Tri(flips, i0, i1, i2);
            if (bottom.X > 1e-6f) Tri(flips, i0, i2, i3);
        }
    }

    private int V(Matrix4x4 m, Matrix4x4 nm, Vec3 p, Vec3 n, Vec2 uv)
    {
        Vec3 tn = Vec3.TransformNormal(n, nm);
        return AddVertex(Vec3.Transform(p, m), tn.LengthSquared() > 0 ? Vec3.Normalize(tn) : tn, uv);
    }

    private void Tri(bool flips, int a, int b, int c)
    {
        if (flips) AddTriangle(a, c, b); else AddTriangle(a, b, c);
    }

    /// <summary>
    /// A flat slab: the simple polygon <paramref name="outline"/> (x, z, counter-clockwise seen from +y) extruded
    /// from y = −thickness/2 to +thickness/2, flat-shaded. With <paramref name="bevel"/> &gt; 0 the top face is
    /// shrunk by that much and joined by sloped sides, the look of a sharpened blade.
    /// </summary>
    public void AddSlab(Matrix4x4 m, Vec2[] outline, float thickness, float bevel = 0)
    {
        float h = thickness / 2;
        Vec2[] inner = bevel > 0 ? Inset(outline, bevel) : outline;
        int[] tris = Triangulate(outline);
        int[] innerTris = bevel > 0 ? Triangulate(inner) : tris;
        for (int i = 0; i < innerTris.Length; i += 3)
        {
            Vec2 a = inner[innerTris[i]], b = inner[innerTris[i + 1]], c = inner[innerTris[i + 2]];
            // Counter-clockwise seen from +y in (x, z) is clockwise by the right-hand rule about +y; reverse it.
            FlatTri(m, new Vec3(a.X, h, a.Y), new Vec3(c.X, h, c.Y), new Vec3(b.X, h, b.Y));
        }
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vec2 a = outline[tris[i]], b = outline[tris[i + 1]], c = outline[tris[i + 2]];
            FlatTri(m, new Vec3(a.X, -h, a.Y), new Vec3(b.X, -h, b.Y), new Vec3(c.X, -h, c.Y));
        }
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            Vec3 bottomI = new(outline[i].X, -h, outline[i].Y), bottomJ = new(outline[j].X, -h, outline[j].Y);
            Vec3 topI = new(inner[i].X, h, inner[i].Y), topJ = new(inner[j].X, h, inner[j].Y);
            if (bevel > 0)
            {
                Vec3 midI = new(outline[i].X, 0, outline[i].Y), midJ = new(outline[j].X, 0, outline[j].Y);
                QuadM(m, bottomI, midI, midJ, bottomJ);
                QuadM(m, midI, topI, topJ, midJ);
            }
            else
            {
                QuadM(m, bottomI, topI, topJ, bottomJ);
            }
        }
    }

    private void FlatTri(Matrix4x4 m, Vec3 a, Vec3 b, Vec3 c)
    {
        a = Vec3.Transform(a, m); b = Vec3.Transform(b, m); c = Vec3.Transform(c, m);
        if (m.GetDeterminant() < 0) AddFlatTriangle(a, c, b); else AddFlatTriangle(a, b, c);
    }

    private void QuadM(Matrix4x4 m, Vec3 a, Vec3 b, Vec3 c, Vec3 d)
    {
        FlatTri(m, a, b, c);
        FlatTri(m, a, c, d);
    }

    /// <summary>Moves every corner of a counter-clockwise polygon inwards by about <paramref name="by"/>.</summary>
    private static Vec2[] Inset(Vec2[] poly, float by)
    {
        var r = new Vec2[poly.Length];
        for (int i = 0; i < poly.Length; i++)
        {
            Vec2 prev = poly[(i + poly.Length - 1) % poly.Length], cur = poly[i], next = poly[(i + 1) % poly.Length];
            Vec2 e0 = Vec2.Normalize(cur - prev), e1 = Vec2.Normalize(next - cur);
            // Inward normals of a counter-clockwise outline point to the left of each edge.
            Vec2 n0 = new(-e0.Y, e0.X), n1 = new(-e1.Y, e1.X);
            Vec2 bis = n0 + n1;
            float len = bis.Length();
            if (len < 1e-5f) { r[i] = cur + n0 * by; continue; }
            bis /= len;
            float cos = MathF.Max(0.35f, Vec2.Dot(bis, n0));
            r[i] = cur + bis * (by / cos);
        }
        return r;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples, counter-clockwise.</summary>
    internal static int[] Triangulate(Vec2[] poly)
    {
        var idx = new List<int>(poly.Length);
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        var result = new List<int>((poly.Length - 2) * 3);
        int guard = poly.Length * poly.Length + 8;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vec2 a = poly[ia], b = poly[ib], c = poly[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return [.. result];
    }

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vec2 p, Vec2 a, Vec2 b, Vec2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
