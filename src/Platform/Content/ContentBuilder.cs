/*
 * Turns compiled descriptions into live objects in separate passes over shared lists. `Build`
 * walks the tree recursively, creates objects and components, and queues their values in `pending`
 * and the components in `built`. `Apply` then sets the queued values, `Built` calls `OnBuilt`, and
 * the scene activates the finished trees. The passes must keep this order, because a value may
 * refer to an object that is created later in the walk. `Instantiate` can skip the build by taking
 * a spare that `BuildSpare` prepared earlier.
 */
namespace Arcstar.Platform.Content;

/// <summary>Builds objects from compiled content: every object and component first, then every designer value, then activation.</summary>
internal static class ContentBuilder
{
    /// <summary>
    /// One component's values waiting for `Apply`. The context is that of the file which wrote the
    /// values, so an object path in them is resolved from that file's point of view.
    /// </summary>
    private readonly record struct Pending(object Target, List<MemberAssignment> Assignments, BuildContext Context);

    /// <summary>Builds one template instance under <paramref name="parent"/> (or as a root) and activates it.</summary>
    public static SceneObject Instantiate(Scene scene, Template template, Transform? parent, Vec3? position, Quat? rotation, bool worldSpace)
    {
        SceneObject top;
        if (scene.TakeSpare(template, out SceneObject spare))
        {
            // Joins the hierarchy where a fresh build would have been attached, with the template's own local pose.
            top = spare;
            top.Transform.AttachBuilt(parent);
        }
        else
        {
            top = BuildTemplate(scene, template, parent);
            scene.InstancesBuilt++;
        }
        // The pose is set before `ActivateBuiltTree`, so the tree is activated at its final place.
        // A null position or rotation keeps the template's own.
        if (position is { } p)
        {
            if (worldSpace) top.Transform.Position = p; else top.Transform.LocalPosition = p;
        }
        if (rotation is { } r)
        {
            if (worldSpace) top.Transform.Rotation = r; else top.Transform.LocalRotation = r;
        }
        scene.ActivateBuiltTree(top);
        return top;
    }

    /// <summary>Builds a template instance that stays out of the hierarchy and inactive until it is taken.</summary>
    public static SceneObject BuildSpare(Scene scene, Template template)
    {
        SceneObject top = BuildTemplate(scene, template, null);
        // The build attached it as a root, so it has to be taken out again; `Instantiate` attaches
        // it to its real parent later.
        top.Transform.Detach();
        return top;
    }

    /// <summary>
    /// Runs every pass except activation, which is left to the caller: `Instantiate` activates at
    /// once, a spare stays inactive.
    /// </summary>
    private static SceneObject BuildTemplate(Scene scene, Template template, Transform? parent)
    {
        var pending = new List<Pending>();
        var built = new List<Component>();
        var ctx = new BuildContext(isTemplate: true, scene);
        SceneObject top = Build(scene, template.Root!, parent, ctx, pending, built, fileRoot: true);
        try
        {
            Apply(pending);
        }
        catch
        {
            // A value that fails to apply leaves a half-filled tree, so the whole tree goes before
            // the error is passed on.
            scene.DestroyNow(top);
            throw;
        }
        Built(built);
        return top;
    }

    /// <summary>Builds every root of a scene file and activates them in order.</summary>
    public static List<SceneObject> BuildScene(Scene scene, SceneDescription description)
    {
        var pending = new List<Pending>();
        var built = new List<Component>();
        var ctx = new BuildContext(isTemplate: false, scene);
        // All roots share one context and one pending list, so a value in the first root can refer
        // to an object in the last.
        foreach (CompiledObject root in description.Roots)
            Build(scene, root, null, ctx, pending, built, fileRoot: true);
        try
        {
            Apply(pending);
        }
        catch
        {
            foreach (SceneObject r in ctx.Roots) scene.DestroyNow(r);
            throw;
        }
        Built(built);
        foreach (SceneObject r in ctx.Roots)
            scene.ActivateBuiltTree(r);
        return ctx.Roots;
    }

    /// <summary>
    /// Creates one node and its subtree, parents before children, and only queues the values.
    /// `fileRoot` is true for the top node of a scene or template, which is then recorded in its
    /// context's `Roots`.
    /// </summary>
    private static SceneObject Build(Scene scene, CompiledObject node, Transform? parent, BuildContext ctx, List<Pending> pending, List<Component> built, bool fileRoot)
    {
        SceneObject obj;
        // An instance is built from its template's root first, recursively if that has a base too;
        // the node's own settings then go on top of the same object.
        if (node.Base is { } template)
        {
            // The template's own objects resolve their paths against the instance; this file's values override them.
            obj = Build(scene, template.Root!, parent, new BuildContext(isTemplate: true, scene, outer: ctx), pending, built, fileRoot: true);
            obj.Name = node.Name;
        }
        else
        {
            obj = scene.NewDetached(node.Name);
            obj.Transform.AttachBuilt(parent);
        }
        if (fileRoot)
            ctx.Roots.Add(obj);

        if (node.Tag is not null) obj.Tag = node.Tag;
        if (node.Layer is { } layer) obj.Layer = layer;
        Place(obj, node.Position, node.Rotation, node.Scale, node.Active);

        foreach (CompiledComponent cc in node.Components)
        {
            var c = (Component)Activator.CreateInstance(cc.Type)!;
            obj.AttachComponent(c);
            built.Add(c);
            if (cc.Assignments.Count > 0)
                pending.Add(new Pending(c, cc.Assignments, ctx));
        }
        foreach (CompiledObject child in node.Children)
            Build(scene, child, obj.Transform, ctx, pending, built, fileRoot: false);
        // Overrides come after the components and children, since the lookup needs the built
        // objects. Their values are also queued after the template's, so they are applied later
        // and win.
        foreach (CompiledOverride ov in node.Overrides)
        {
            SceneObject target = ov.Path.Length == 0 ? obj : obj.FindChild(string.Join('/', ov.Path))
                ?? throw ContentException.At(node.File, ov.Where, null, "the overridden object is missing");
            // Without a type the override is a placement, which needs no other object and is set
            // at once instead of being queued.
            if (ov.Type is null)
            {
                Place(target, ov.Position, ov.Rotation, ov.Scale, ov.Active);
                continue;
            }
            Component comp = target.GetComponent(ov.Type)
                ?? throw ContentException.At(node.File, ov.Where, null, $"the overridden object has no {ov.Type.Name}");
            pending.Add(new Pending(comp, ov.Assignments, ctx));
        }
        return obj;
    }

    /// <summary>
    /// Null means the file gave no value, so what the object already has, such as the template's
    /// pose, stays.
    /// </summary>
    private static void Place(SceneObject obj, Vec3? position, Quat? rotation, Vec3? scale, bool? active)
    {
        if (active is { } a) obj.SetActiveSilently(a);
        if (position is { } p) obj.Transform.LocalPosition = p;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        if (scale is { } s) obj.Transform.LocalScale = s;
    }

    /// <summary>
    /// Runs in creation order once all values are in place, so `OnBuilt` can rely on the
    /// component's own designer values.
    /// </summary>
    private static void Built(List<Component> built)
    {
        foreach (Component c in built)
            c.OnBuilt();
    }

    private static void Apply(List<Pending> pending)
    {
        foreach (Pending p in pending)
            foreach (MemberAssignment a in p.Assignments)
                a.Apply(p.Target, p.Context);
    }
}
