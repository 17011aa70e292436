using Arcstar.Platform.Content;

namespace Arcstar.Platform.Animation;

/// <summary>A bone of a rig template, read from content without building the template: its name and body part.</summary>
public readonly record struct RigBone(string Name, BoneShape Shape, Vec3 Center, Vec3 Size, BodySlot Slot);

/// <summary>Reads the <see cref="Bone"/> components of a rig template (the objects and values of its file), for building meshes.</summary>
internal static class RigReader
{
    public static List<RigBone> Read(Template template)
    {
        if (template.Root is null)
            throw new ContentException($"{template.File}: the rig is still being read; a rig's own renderer cannot take a mesh built from it (give it a Skin instead)");
        var bones = new Dictionary<string, Bone>(StringComparer.Ordinal);
        var order = new List<string>();
        Walk(template.Root, "", bones, order);
        var result = new List<RigBone>(order.Count);
        foreach (string path in order)
        {
            Bone b = bones[path];
            string name = path[(path.LastIndexOf('/') + 1)..];
            result.Add(new RigBone(name, b.Shape, b.Center, b.Size, b.Slot));
        }
        return result;
    }

    private static void Walk(CompiledObject node, string path, Dictionary<string, Bone> bones, List<string> order)
    {
        // A template instance: its template's objects first, then this file's additions and overrides.
        if (node.Base?.Root is { } baseRoot)
        {
            foreach (CompiledComponent c in baseRoot.Components) Apply(c.Type, c.Assignments, path, bones, order);
            foreach (CompiledObject child in baseRoot.EffectiveChildren())
                Walk(child, Join(path, child.Name), bones, order);
        }
        foreach (CompiledComponent c in node.Components) Apply(c.Type, c.Assignments, path, bones, order);
        foreach (CompiledObject child in node.Children)
            Walk(child, Join(path, child.Name), bones, order);
        foreach (CompiledOverride ov in node.Overrides)
            Apply(ov.Type, ov.Assignments, ov.Path.Length == 0 ? path : Join(path, string.Join('/', ov.Path)), bones, order);
    }

    private static void Apply(Type? type, List<MemberAssignment> assignments, string path, Dictionary<string, Bone> bones, List<string> order)
    {
        if (type != typeof(Bone)) return;
        if (!bones.TryGetValue(path, out Bone? bone))
        {
            bones[path] = bone = new Bone();
            order.Add(path);
        }
        var ctx = new BuildContext(isTemplate: true);
        foreach (MemberAssignment a in assignments) a.Apply(bone, ctx);
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "/" + b;
}
