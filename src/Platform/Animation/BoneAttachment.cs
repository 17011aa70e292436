namespace Arcstar.Platform.Animation;

/// <summary>
/// Moves its object under a bone of the figure it belongs to when it is created, keeping its local placement, so that
/// a held prop (a sword, a shield, the hero's shuriken) follows the hand. The figure is the nearest ancestor that has
/// the bone below it. Content can therefore put props next to a rig instance without knowing the bone paths.
/// </summary>
public sealed class BoneAttachment : Component
{
    public string Bone { get; set; } = BoneNames.HandRight;

    /// <summary>The bone it is attached to, once created.</summary>
    public Transform? Target { get; private set; }

    protected internal override void OnCreate()
    {
        for (Transform? figure = Transform.Parent; figure is not null; figure = figure.Parent)
        {
            Transform? bone = FindBelow(figure, Bone);
            if (bone is null || bone.IsChildOf(Transform)) continue;
            Target = bone;
            Transform.SetParent(bone, keepWorld: false);
            return;
        }
        Engine.Log.Warn($"{Object.Path}: no bone '{Bone}' to attach to; the object stays where it is.");
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first.</summary>
    internal static Transform? FindBelow(Transform root, string name)
    {
        foreach (Transform c in root.Children)
        {
            if (c.Object.IsDestroyed) continue;
            if (c.Object.Name == name) return c;
            Transform? deeper = FindBelow(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
