namespace Arcstar.Platform.Rendering;

/// <summary>
/// The level props, made in code with their own vertex colours, as "mesh/NAME". Each stands on y = 0 unless said
/// otherwise, faces +z, and is about one unit across.
/// </summary>
public static class PropMeshes
{
    private static readonly Dictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal)
    {
        ["shuriken"] = new(Shuriken),
        ["crate"] = new(Crate),
        ["barrel"] = new(Barrel),
        ["fence"] = new(Fence),
        ["vase"] = new(Vase),
        ["coin"] = new(Coin),
        ["shield"] = new(Shield),
        ["sword"] = new(Sword),
        ["log"] = new(Log),
        ["boat"] = new(Boat),
        ["pad_ricochet"] = new(() => Pad("pad_ricochet", new Rgba(0.22f, 0.62f, 0.96f), new Rgba(1, 1, 1))),
        ["pad_teleport"] = new(() => Pad("pad_teleport", new Rgba(0.62f, 0.34f, 0.93f), new Rgba(1f, 0.93f, 0.45f))),
        ["dynamite"] = new(Dynamite),
    };

    public static IReadOnlyList<string> Names { get; } = [.. Meshes.Keys];

    public static Mesh? ByName(string name) => Meshes.TryGetValue(name, out Lazy<Mesh>? m) ? m.Value : null;

    private static readonly Rgba Steel = new(0.80f, 0.84f, 0.88f);
    private static readonly Rgba DarkSteel = new(0.33f, 0.36f, 0.42f);
    private static readonly Rgba Wood = new(0.86f, 0.64f, 0.38f);
    private static readonly Rgba DarkWood = new(0.62f, 0.40f, 0.22f);
    private static readonly Rgba Gold = new(1f, 0.80f, 0.24f);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static Matrix4x4 Rot(float xDeg, float yDeg, float zDeg, Vec3 at) =>
        Matrix4x4.CreateFromQuaternion(MathX.Euler(xDeg, yDeg, zDeg)) * Matrix4x4.CreateTranslation(at);

    /// <summary>A four-pointed throwing star lying flat (in x and z), 1 across, sharpened edges, centred on the origin.</summary>
    private static Mesh Shuriken()
    {
        var b = new MeshBuilder();
        var outline = new Vec2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI / 4 * i;
            float r = i % 2 == 0 ? 0.5f : 0.13f;
            outline[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        b.Color = Steel;
        b.AddSlab(Matrix4x4.Identity, outline, 0.06f, bevel: 0.045f);
        b.Color = DarkSteel;
        b.AddCylinder(Matrix4x4.Identity, 0.07f, 0.075f, 10, smooth: false);
        return b.Build("shuriken");
    }

    /// <summary>A wooden crate of side 1 standing on y = 0, planks framed by darker edges.</summary>
    private static Mesh Crate()
    {
        var b = new MeshBuilder { Color = Wood };
        b.AddBox(At(0, 0.5f, 0), new Vec3(0.94f));
        b.Color = DarkWood;
        const float t = 0.1f, e = 0.5f - t / 2;
        // The twelve edges of the frame, slightly proud of the planks.
        foreach (float u in new[] { -e, e })
        {
            foreach (float v in new[] { -e, e })
            {
                b.AddBox(At(u, 0.5f, v), new Vec3(t, 1, t));
                b.AddBox(At(u, 0.5f + v, 0), new Vec3(t, t, 1));
                b.AddBox(At(0, 0.5f + u, v), new Vec3(1, t, t));
            }
        }
        // A diagonal brace on the front and back.
        foreach (float z in new[] { -0.5f, 0.5f })
            b.AddBox(Rot(0, 0, 45, new Vec3(0, 0.5f, z)), new Vec3(1.15f, t * 0.9f, 0.04f));
        return b.Build("crate");
    }

    /// <summary>An explosive barrel: red, bulging, with dark hoops and a yellow band; height 1.2, on y = 0.</summary>
    private static Mesh Barrel()
    {
        var b = new MeshBuilder { Color = new Rgba(0.88f, 0.24f, 0.2f) };
        b.AddLathe(At(0, 0.6f, 0), [new(0, 0.6f), new(0.4f, 0.6f), new(0.45f, 0.35f), new(0.48f, 0), new(0.45f, -0.35f), new(0.4f, -0.6f), new(0, -0.6f)], 14, smooth: true, hardEdges: false);
        b.Color = new Rgba(0.24f, 0.2f, 0.2f);
        foreach (float y in new[] { 0.12f, 1.08f })
            b.AddCylinder(At(0, y, 0), 0.43f, 0.07f, 14);
        b.Color = new Rgba(1f, 0.82f, 0.2f);
        b.AddCylinder(At(0, 0.6f, 0), 0.49f, 0.16f, 14);
        return b.Build("barrel");
    }

    /// <summary>A fence section 2 wide (x from −1 to 1): three posts and two rails.</summary>
    private static Mesh Fence()
    {
        var b = new MeshBuilder { Color = new Rgba(0.93f, 0.78f, 0.55f) };
        foreach (float x in new[] { -0.95f, 0f, 0.95f })
        {
            b.AddBox(At(x, 0.45f, 0), new Vec3(0.14f, 0.9f, 0.14f));
            b.AddCone(At(x, 0.96f, 0), 0.1f, 0.14f, 4);
        }
        b.Color = new Rgba(0.82f, 0.62f, 0.4f);
        foreach (float y in new[] { 0.35f, 0.7f })
            b.AddBox(At(0, y, 0.09f), new Vec3(2.1f, 0.12f, 0.05f));
        return b.Build("fence");
    }

    /// <summary>A terracotta vase 1 tall with a cream band.</summary>
    private static Mesh Vase()
    {
        var b = new MeshBuilder { Color = new Rgba(0.87f, 0.47f, 0.3f) };
        Vec2[] profile =
        [
            new(0, 0.93f), new(0.18f, 1f), new(0.2f, 0.96f), new(0.14f, 0.86f), new(0.16f, 0.72f), new(0.34f, 0.52f),
            new(0.36f, 0.36f), new(0.28f, 0.12f), new(0.2f, 0f), new(0, 0),
        ];
        b.AddLathe(Matrix4x4.Identity, profile, 14, smooth: true);
        b.Color = new Rgba(1f, 0.92f, 0.78f);
        b.AddCylinder(At(0, 0.47f, 0), 0.352f, 0.07f, 14);
        return b.Build("vase");
    }

    /// <summary>A gold coin 0.6 across standing upright (its faces along ±z), centred on the origin.</summary>
    private static Mesh Coin()
    {
        var b = new MeshBuilder { Color = Gold };
        Matrix4x4 upright = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddLathe(upright, [new(0, 0.05f), new(0.24f, 0.05f), new(0.3f, 0.03f), new(0.3f, -0.03f), new(0.24f, -0.05f), new(0, -0.05f)], 16, smooth: false, hardEdges: true);
        b.Color = new Rgba(1f, 0.9f, 0.45f);
        var star = new Vec2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 5 * i - MathF.PI / 2; // the slab's −z turns into +y: the star points up
            float r = i % 2 == 0 ? 0.15f : 0.065f;
            star[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // The star stands proud of both faces.
        b.AddSlab(upright, star, 0.13f);
        return b.Build("coin");
    }

    /// <summary>A round shield 0.9 across, its front facing +z, centred on the origin.</summary>
    private static Mesh Shield()
    {
        var b = new MeshBuilder { Color = new Rgba(0.85f, 0.3f, 0.25f) };
        // The lathe's +y turns into +z: profiles run from the front to the back.
        Matrix4x4 facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddLathe(facing, [new(0, 0.08f), new(0.38f, 0.05f), new(0.38f, -0.03f), new(0, -0.03f)], 16, smooth: false, hardEdges: true);
        b.Color = DarkSteel;
        b.AddLathe(facing, [new(0.37f, 0.065f), new(0.45f, 0.04f), new(0.45f, -0.04f), new(0.37f, -0.04f)], 16, smooth: false, hardEdges: true);
        b.Color = Steel;
        b.AddSphere(Matrix4x4.CreateScale(1, 1, 0.6f) * At(0, 0, 0.075f), 0.12f, 10, 6);
        return b.Build("shield");
    }

    /// <summary>A sword 1.1 long: the grip at the origin, the blade along +y.</summary>
    private static Mesh Sword()
    {
        var b = new MeshBuilder { Color = Steel };
        Vec2[] blade = [new(-0.05f, 0.12f), new(0.05f, 0.12f), new(0.05f, 0.92f), new(0, 1.06f), new(-0.05f, 0.92f)];
        // The blade's outline is drawn in x and y: turn the slab from x-z up into x-y.
        b.AddSlab(Matrix4x4.CreateRotationX(-MathF.PI / 2), blade, 0.03f, bevel: 0.02f);
        b.Color = Gold;
        b.AddBox(At(0, 0.1f, 0), new Vec3(0.28f, 0.05f, 0.07f));
        b.Color = new Rgba(0.3f, 0.2f, 0.16f);
        b.AddCylinder(At(0, -0.02f, 0), 0.028f, 0.22f, 6, smooth: false);
        b.Color = Gold;
        b.AddSphere(At(0, -0.14f, 0), 0.045f, 6, 4);
        return b.Build("sword");
    }

    /// <summary>A log lying along x, 1.6 long and 0.5 thick, resting on y = 0.</summary>
    private static Mesh Log()
    {
        var b = new MeshBuilder { Color = new Rgba(0.55f, 0.35f, 0.2f) };
        Matrix4x4 lying = Matrix4x4.CreateRotationZ(MathF.PI / 2) * At(0, 0.25f, 0);
        b.AddLathe(lying, [new(0.25f, 0.8f), new(0.25f, -0.8f)], 10, smooth: true);
        b.Color = new Rgba(0.92f, 0.76f, 0.5f);
        b.AddLathe(lying, [new(0, 0.8f), new(0.25f, 0.8f)], 10, smooth: false, hardEdges: true);
        b.AddLathe(lying, [new(0.25f, -0.8f), new(0, -0.8f)], 10, smooth: false, hardEdges: true);
        b.Color = new Rgba(0.45f, 0.28f, 0.16f);
        b.AddCylinder(Rot(0, 0, 90, new Vec3(0, 0.25f, 0)), 0.18f, 1.62f, 10);
        return b.Build("log");
    }

    /// <summary>A rowing boat 2 long (along z), hull on y = 0 to 0.45, with a seat.</summary>
    private static Mesh Boat()
    {
        var b = new MeshBuilder { Color = new Rgba(0.72f, 0.45f, 0.27f) };
        Vec2[] hull = [new(0, -1f), new(0.38f, -0.7f), new(0.5f, -0.1f), new(0.42f, 0.6f), new(0, 1f), new(-0.42f, 0.6f), new(-0.5f, -0.1f), new(-0.38f, -0.7f)];
        // Bevelled downwards: the slab is mirrored in y, so the narrow face is the keel.
        b.AddSlab(Matrix4x4.CreateScale(1, -1, 1) * At(0, 0.225f, 0), hull, 0.45f, bevel: 0.12f);
        b.Color = new Rgba(0.93f, 0.76f, 0.52f);
        b.AddSlab(At(0, 0.46f, 0), hull, 0.04f);
        b.Color = new Rgba(0.55f, 0.32f, 0.18f);
        b.AddBox(At(0, 0.5f, 0.05f), new Vec3(0.9f, 0.06f, 0.22f));
        return b.Build("boat");
    }

    /// <summary>A pad: a disc 1 across on y = 0 with a raised arrow pointing along +z.</summary>
    private static Mesh Pad(string name, Rgba disc, Rgba arrow)
    {
        var b = new MeshBuilder { Color = disc };
        b.AddLathe(Matrix4x4.Identity, [new(0, 0.08f), new(0.44f, 0.08f), new(0.5f, 0.03f), new(0.5f, 0), new(0, 0)], 20, smooth: false, hardEdges: true);
        b.Color = Rgba.Lerp(disc, Rgba.White, 0.45f);
        b.AddLathe(Matrix4x4.Identity, [new(0.33f, 0.095f), new(0.4f, 0.095f), new(0.4f, 0.07f), new(0.33f, 0.07f)], 20, smooth: false, hardEdges: true);
        b.Color = arrow;
        Vec2[] outline = [new(-0.08f, -0.28f), new(0.08f, -0.28f), new(0.08f, 0.02f), new(0.2f, 0.02f), new(0, 0.3f), new(-0.2f, 0.02f), new(-0.08f, 0.02f)];
        b.AddSlab(At(0, 0.11f, 0), outline, 0.05f);
        return b.Build(name);
    }

    /// <summary>A bundle of three dynamite sticks with a fuse, 0.5 tall, on y = 0.</summary>
    private static Mesh Dynamite()
    {
        var b = new MeshBuilder { Color = new Rgba(0.9f, 0.22f, 0.2f) };
        foreach ((float x, float z) in new[] { (-0.07f, 0f), (0.07f, 0f), (0f, 0.12f) })
            b.AddCylinder(At(x, 0.2f, z), 0.07f, 0.4f, 8);
        b.Color = new Rgba(0.25f, 0.22f, 0.2f);
        b.AddCylinder(At(0, 0.22f, 0.04f), 0.16f, 0.05f, 10);
        b.Color = new Rgba(0.95f, 0.9f, 0.8f);
        b.AddCylinder(Rot(0, 0, 20, new Vec3(0.03f, 0.47f, 0.04f)), 0.012f, 0.16f, 4, smooth: false);
        return b.Build("dynamite");
    }
}
