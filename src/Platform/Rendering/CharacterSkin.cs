using System.Text.Json;
using Arcstar.Platform.Animation;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>
/// The look of a mannequin as content ("models/skins/skin_3"): the rig it fits, a colour per body slot, and extra parts
/// (band, hat, hair, held prop) on bones. Loaded as a <see cref="Mesh"/> from the same path, it is the skinned mesh of
/// that rig, one draw for the whole figure: every body part of the rig's <see cref="Bone"/> components in its slot's
/// colour, the eyes, then the extra parts. A file:
/// <code>
/// { "rig": "models/hero_2",
///   "colors": { "skin": "#F3CFAE", "hair": "#2B2833", "torso": "#FF7BAC", "belt": "#333", "arms": "#FF7BAC",
///               "hands": "#F3CFAE", "legs": "#40405A", "feet": "#2A2A33", "eyes": "#1E1E28" },
///   "parts": [ { "bone": "head", "shape": "cylinder", "position": [0, 0.2, 0], "size": [0.36, 0.07, 0.36], "color": "#E23C3C" },
///              { "bone": "hand_l", "mesh": "mesh/sword", "rotation": [90, 0, 0], "scale": 0.6 } ] }
/// </code>
/// A part is a shape (box, sphere, capsule, cylinder, cone) of a size, or a built-in mesh (which keeps its own colours
/// unless a colour is given), placed by position, rotation (Euler degrees) and scale in the bone's space. A part's colour
/// is "#RRGGBB" or the name of a slot.
/// </summary>
public sealed class CharacterSkin : IContentAsset<CharacterSkin>
{
    private static readonly string[] Slots = ["skin", "hair", "torso", "belt", "arms", "hands", "legs", "feet", "eyes"];
    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal)
    {
        ["skin"] = new(0.96f, 0.82f, 0.69f), ["hair"] = new(0.17f, 0.15f, 0.2f), ["torso"] = Rgba.White,
        ["belt"] = new(0.2f, 0.2f, 0.24f), ["arms"] = Rgba.White, ["hands"] = new(0.96f, 0.82f, 0.69f),
        ["legs"] = Rgba.White, ["feet"] = new(0.2f, 0.2f, 0.24f), ["eyes"] = new(0.12f, 0.12f, 0.16f),
    };
    private readonly List<SkinPart> _parts = [];
    private Mesh? _mesh;

    private CharacterSkin(string name, string rig, string file)
    {
        Name = name;
        Rig = rig;
        File = file;
    }

    public string Name { get; }

    /// <summary>Resource path of the rig template whose bones the mesh is built on.</summary>
    public string Rig { get; }

    internal string File { get; }

    public Rgba ColorOf(BodySlot slot) => _colors[slot.ToString().ToLowerInvariant()];

    /// <summary>The skinned mesh, built once from the rig's bones.</summary>
    public Mesh GetMesh(ContentStore store)
    {
        if (_mesh is not null) return _mesh;
        Template rig = store.LoadTemplate(Rig) ?? throw new ContentException($"{File}: rig: no template at resource path '{Rig}'");
        List<RigBone> bones = RigReader.Read(rig);
        if (bones.Count == 0) throw new ContentException($"{File}: rig: template '{Rig}' has no Bone components");
        _mesh = Build(bones, store);
        return _mesh;
    }

    private Mesh Build(List<RigBone> bones, ContentStore store)
    {
        var b = new MeshBuilder();
        foreach (RigBone bone in bones)
        {
            b.UseBone(bone.Name);
            if (bone.Size == Vec3.Zero) continue;
            b.Color = ColorOf(bone.Slot);
            Matrix4x4 at = Matrix4x4.CreateTranslation(bone.Center);
            switch (bone.Shape)
            {
                case BoneShape.Box:
                    b.AddBox(at, bone.Size);
                    break;
                case BoneShape.Sphere:
                    // Small parts (hands) need few facets to look round at the size they are seen.
                    bool small = bone.Size.Y < 0.25f;
                    b.AddSphere(Matrix4x4.CreateScale(bone.Size) * at, 0.5f, small ? 6 : 11, small ? 4 : 7);
                    break;
                default:
                    float r = bone.Size.X / 2;
                    b.AddCapsule(Matrix4x4.CreateScale(1, 1, bone.Size.Z > 0 ? bone.Size.Z / bone.Size.X : 1) * at, r, bone.Size.Y, 6, 2);
                    break;
            }
            if (bone.Name == BoneNames.Head)
                AddEyes(b, bone);
        }
        foreach (SkinPart part in _parts)
        {
            if (!bones.Exists(x => x.Name == part.Bone))
                throw new ContentException($"{File}: {part.Where}.bone: rig '{Rig}' has no bone '{part.Bone}'");
            b.UseBone(part.Bone);
            b.Color = part.Color;
            Matrix4x4 m = Matrix4x4.CreateScale(part.Scale) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position);
            if (part.MeshPath is { } path)
            {
                Mesh mesh = store.LoadAsset<Mesh>(path) ?? throw new ContentException($"{File}: {part.Where}.mesh: no mesh at '{path}'");
                if (mesh.IsSkinned) throw new ContentException($"{File}: {part.Where}.mesh: '{path}' is a skinned mesh; a part takes a plain one");
                b.Append(mesh, m, part.Color);
                continue;
            }
            Vec3 s = part.Size;
            switch (part.Shape)
            {
                case "box": b.AddBox(m, s); break;
                case "sphere": b.AddSphere(Matrix4x4.CreateScale(s) * m, 0.5f, 9, 6); break;
                case "capsule": b.AddCapsule(Matrix4x4.CreateScale(1, 1, s.Z > 0 && s.X > 0 ? s.Z / s.X : 1) * m, s.X / 2, s.Y, 6, 2); break;
                case "cylinder": b.AddCylinder(Matrix4x4.CreateScale(s.X, 1, s.Z) * m, 0.5f, s.Y, 9); break;
                case "cone": b.AddCone(Matrix4x4.CreateScale(s.X, 1, s.Z) * m, 0.5f, s.Y, 8); break;
            }
        }
        return b.Build(Name);
    }

    private void AddEyes(MeshBuilder b, RigBone head)
    {
        b.Color = _colors["eyes"];
        Vec3 s = head.Size;
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vec3(head.Center.X + side * s.X * 0.2f, head.Center.Y + s.Y * 0.06f, head.Center.Z + s.Z * 0.44f);
            b.AddSphere(Matrix4x4.CreateScale(s.X * 0.1f, s.Y * 0.14f, s.Z * 0.08f) * Matrix4x4.CreateTranslation(at), 0.5f, 5, 3);
        }
    }

    static CharacterSkin? IContentAsset<CharacterSkin>.LoadAsset(ContentStore store, string resourcePath)
    {
        if (AssetJson.Open(store, resourcePath) is not { } opened) return null;
        using JsonDocument doc = opened.Doc;
        var json = new AssetJson(opened.Display);
        JsonElement root = json.Object(doc.RootElement, "");
        json.OnlyKeys(root, "", "rig", "colors", "parts");
        if (!root.TryGetProperty("rig", out JsonElement rigE)) throw json.Error("rig", "a skin names the rig template it fits");
        var skin = new CharacterSkin(resourcePath, json.String(rigE, "rig"), opened.Display);
        if (root.TryGetProperty("colors", out JsonElement colors))
        {
            foreach (JsonProperty p in json.Object(colors, "colors").EnumerateObject())
            {
                if (Array.IndexOf(Slots, p.Name) < 0) throw json.Error("colors." + p.Name, $"unknown slot (expected one of {string.Join(", ", Slots)})");
                skin._colors[p.Name] = json.Colour(p.Value, "colors." + p.Name);
            }
        }
        if (root.TryGetProperty("parts", out JsonElement parts))
        {
            int i = 0;
            foreach (JsonElement p in json.Array(parts, "parts").EnumerateArray())
            {
                skin._parts.Add(SkinPart.Parse(p, $"parts[{i}]", json, skin._colors));
                i++;
            }
        }
        return skin;
    }

    private sealed record SkinPart(string Where, string Bone, string? Shape, string? MeshPath, Vec3 Position, Quat Rotation, Vec3 Scale, Vec3 Size, Rgba? Color)
    {
        private static readonly string[] Shapes = ["box", "sphere", "capsule", "cylinder", "cone"];

        public static SkinPart Parse(JsonElement p, string at, AssetJson json, Dictionary<string, Rgba> slots)
        {
            json.Object(p, at);
            json.OnlyKeys(p, at, "bone", "shape", "mesh", "position", "rotation", "scale", "size", "color");
            if (!p.TryGetProperty("bone", out JsonElement boneE)) throw json.Error(at + ".bone", "each part sits on a bone");
            string? shape = p.TryGetProperty("shape", out JsonElement sh) ? json.String(sh, at + ".shape") : null;
            string? mesh = p.TryGetProperty("mesh", out JsonElement me) ? json.String(me, at + ".mesh") : null;
            if ((shape is null) == (mesh is null)) throw json.Error(at, "a part has either a shape or a mesh");
            if (shape is not null && Array.IndexOf(Shapes, shape) < 0) throw json.Error(at + ".shape", $"'{shape}' is not one of {string.Join(", ", Shapes)}");
            Vec3 size = p.TryGetProperty("size", out JsonElement se) ? json.Scale(se, at + ".size") : new Vec3(0.1f);
            if (shape is not null && (size.X <= 0 || size.Y <= 0 || size.Z < 0)) throw json.Error(at + ".size", "sizes must be more than 0");
            Rgba? color = null;
            if (p.TryGetProperty("color", out JsonElement ce))
                color = ce.ValueKind == JsonValueKind.String && slots.TryGetValue(ce.GetString()!, out Rgba slot) ? slot : json.Colour(ce, at + ".color");
            return new SkinPart(at, json.String(boneE, at + ".bone"), shape, mesh,
                p.TryGetProperty("position", out JsonElement pe) ? json.Vector(pe, at + ".position") : Vec3.Zero,
                p.TryGetProperty("rotation", out JsonElement re) ? MathX.Euler(json.Vector(re, at + ".rotation")) : Quat.Identity,
                p.TryGetProperty("scale", out JsonElement sc) ? json.Scale(sc, at + ".scale") : Vec3.One,
                size, shape is null ? color : color ?? slots["torso"]);
        }
    }

    public override string ToString() => $"CharacterSkin({Name})";
}
