/*
 * Checks that mesh triangles wind the way their normals point, since a triangle wound the wrong
 * way would be culled from the side it should be seen from. AssertWindingMatchesNormals does this
 * for built-in primitives, character models loaded from content and a mirrored box made by
 * MeshBuilder. Closed shapes get a second check against their centre, which does not rely on the
 * stored normals. The last test feeds the Mesh constructor inconsistent arrays and expects it to
 * throw.
 */
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Taken from Primitives.Names, so a primitive added to that list is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> BuiltIns => [.. Primitives.Names];

    /// <summary>
    /// Fronts face out by the right-hand rule (the renderer culls by that under its mirrored picture), so every
    /// triangle's own normal must agree with the normals of its vertices.
    /// </summary>
    private static void AssertWindingMatchesNormals(Mesh mesh)
    {
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            Vec3 face = Vec3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle with almost no area has no dependable direction, and normalizing its
            // cross product would give noise or NaN.
            if (face.LengthSquared() < 1e-12f) continue;
            Vec3 n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // Smooth normals may lean away from the flat face, so 0.2 allows up to about 78
            // degrees between them. A reversed triangle gives a negative value.
            Assert.True(Vec3.Dot(Vec3.Normalize(face), Vec3.Normalize(n)) > 0.2f,
                $"{mesh.Name}: triangle {i / 3} winds against its normals");
        }
        foreach (Vec3 n in mesh.Normals)
            Assert.True(MathF.Abs(n.Length() - 1) < 1e-3f, $"{mesh.Name}: a normal of length {n.Length()}");
    }

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Built_in_meshes_wind_their_fronts_along_their_normals(string name) =>
        AssertWindingMatchesNormals(Primitives.ByName(name)!);

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Closed_primitives_face_outwards(string name)
    {
        Mesh mesh = Primitives.ByName(name)!;
        // These shapes are convex, so seen from a point inside them each face must look away from
        // it. A shape with hollows could not be tested this way.
        Vec3 centre = mesh.Bounds.Center;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vec3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            Vec3 face = Vec3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vec3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{name}: triangle {i / 3} faces in");
        }
    }

    [Fact]
    public void Character_meshes_wind_their_fronts_along_their_normals()
    {
        using var t = new TestEngine(ContentFixture.Game);
        foreach (string skin in new[] { "skin_0", "skin_3", "skin_8", "enemy", "boss" })
            AssertWindingMatchesNormals(t.Engine.Content.LoadAsset<Mesh>("models/skins/" + skin)!);
    }

    [Fact]
    public void A_mirroring_transform_keeps_appended_fronts_outside()
    {
        var b = new MeshBuilder();
        // Scaling one axis by -1 reverses the turn of a triangle's corners, so Append has to make
        // up for it to keep winding and normals in agreement.
        b.Append(Primitives.Box, Matrix4x4.CreateScale(-1, 1, 1));
        Mesh m = b.Build("mirrored");
        AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void Broken_mesh_data_is_refused()
    {
        // The three cases are an index 1 into a single vertex, a bone index without any bone
        // names, and a bone index 1 where the one name has index 0.
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vec3.Zero], [Vec3.UnitY], [Vec2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vec3.Zero], [Vec3.UnitY], [Vec2.Zero], [0, 0, 0], bones: [0]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vec3.Zero], [Vec3.UnitY], [Vec2.Zero], [0, 0, 0], bones: [1], boneNames: ["hips"]));
    }
}
