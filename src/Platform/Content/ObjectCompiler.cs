/*
 * Compiles the JSON of one file into a tree of `CompiledObject` and reports the first error with
 * its file, object path and field. `CompileObject` recurses through the children and passes
 * components and overrides to their own methods, which use `ValueCompiler` for the fields. That
 * compiler collects the object references it meets. `CheckReferences` therefore has to run last,
 * after all roots of the file are compiled, and on the same instance.
 */
using System.Text.Json;

namespace Arcstar.Platform.Content;

/// <summary>Reads the objects of one content file (a scene or a template) and checks them completely.</summary>
internal sealed class ObjectCompiler
{
    /// <summary>
    /// The keys an object may have; any other is an error, so a misspelt key is reported instead of
    /// being ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "behaviours", "children", "template", "overrides"];

    private readonly ContentStore _store;
    private readonly string _file;
    /// <summary>
    /// Shared by the whole file, because its `References` list gathers the references of all
    /// objects for `CheckReferences`.
    /// </summary>
    private readonly ValueCompiler _values;

    public ObjectCompiler(ContentStore store, string file)
    {
        _store = store;
        _file = file;
        _values = new ValueCompiler(store, file);
    }

    /// <summary>
    /// `parentPath` is empty for a root. The path built here, such as "Hero/Body/Arm", is stored in
    /// the object and used in error messages.
    /// </summary>
    public CompiledObject CompileObject(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw ContentException.At(_file, parentPath, null, $"expected an object, found {ValueCompiler.Describe(e)}");

        // The name is read before all else because the messages below need it. If it is absent,
        // the template's root name is used, and without a template "Object".
        string? name = e.TryGetProperty("name", out JsonElement n) ? ReadString(n, parentPath, "name") : null;
        Template? baseTemplate = null;
        if (e.TryGetProperty("template", out JsonElement t))
        {
            // The final name may still depend on the template being loaded, so errors up to that
            // point use the parent's path when no name was given.
            string here = name is null ? parentPath : Join(parentPath, name);
            string path = ReadString(t, here, "template");
            // May compile another file before it returns. A template that is still being compiled
            // is refused here, which stops endless recursion and means `Root` is set on the next
            // line.
            baseTemplate = _store.LoadTemplateForInstance(path, _file, here);
            name ??= baseTemplate.Root!.Name;
        }
        name ??= "Object";
        string objPath = Join(parentPath, name);
        // Makes an error factory for one field. The value readers know only the problem, and this
        // adds the file, object and field to it.
        Func<string, ContentException> Bad(string field) => problem => ContentException.At(_file, objPath, field, problem);

        foreach (JsonProperty p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name))
                throw ContentException.At(_file, objPath, p.Name, $"unknown key (expected one of {string.Join(", ", ObjectKeys)})");

        var obj = new CompiledObject { Name = name, File = _file, Path = objPath, Base = baseTemplate };
        if (e.TryGetProperty("tag", out JsonElement tag)) obj.Tag = ReadString(tag, objPath, "tag");
        // Layers run from 0 to 31: 31 is accepted, while 32, -1 and 1.5 are refused.
        if (e.TryGetProperty("layer", out JsonElement layer))
            obj.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and < 32 ? l : throw Bad("layer")("expected a layer number from 0 to 31");
        if (e.TryGetProperty("active", out JsonElement active))
            obj.Active = active.ValueKind is JsonValueKind.True or JsonValueKind.False ? active.GetBoolean() : throw Bad("active")("expected true or false");
        if (e.TryGetProperty("position", out JsonElement pos)) obj.Position = ValueCompiler.ReadVec3(pos, Bad("position"));
        if (e.TryGetProperty("rotation", out JsonElement rot)) obj.Rotation = ValueCompiler.ReadRotation(rot, Bad("rotation"));
        if (e.TryGetProperty("scale", out JsonElement scale)) obj.Scale = ValueCompiler.ReadScale(scale, Bad("scale"));

        if (e.TryGetProperty("behaviours", out JsonElement behaviours))
        {
            foreach (JsonElement b in Array(behaviours, objPath, "behaviours"))
                obj.Components.Add(CompileComponent(b, objPath));
        }
        if (e.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement c in Array(children, objPath, "children"))
                obj.Children.Add(CompileObject(c, objPath));
        }
        // Read after the components and children, because `CompileOverride` looks its target up in
        // `obj` as filled so far.
        if (e.TryGetProperty("overrides", out JsonElement overrides))
        {
            // Only an instance has something to override; a plain object states its values
            // directly.
            if (baseTemplate is null)
                throw Bad("overrides")("overrides apply only to a template instance (give a \"template\")");
            foreach (JsonElement o in Array(overrides, objPath, "overrides"))
                obj.Overrides.Add(CompileOverride(o, obj, objPath));
        }
        return obj;
    }

    /// <summary>
    /// Resolves the type name through the registry, then compiles the remaining keys as members of
    /// that type. The prefix makes a field appear as "Mover.speed" in messages for a type named
    /// Mover.
    /// </summary>
    private CompiledComponent CompileComponent(JsonElement b, string objPath)
    {
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            throw ContentException.At(_file, objPath, "behaviours", "each behaviour needs a \"type\" string");
        string name = typeName.GetString()!;
        Type type = _store.Components.Resolve(name, out string? error) ?? throw ContentException.At(_file, objPath, "behaviours", error!);
        var compiled = new CompiledComponent(type);
        // "type" names the component and is not one of its members, so it is left out of the
        // assignments.
        compiled.Assignments.AddRange(_values.CompileMembers(type, b, objPath, type.Name + ".", skip: k => k == "type"));
        return compiled;
    }

    private static readonly HashSet<string> PlacementKeys = ["path", "position", "rotation", "scale", "active"];

    /// <summary>
    /// An override sets the fields of a component ("type" and its fields) or, without a type, the placement and
    /// activity of an object inside the template (a hero's end point moved, a window shown).
    /// </summary>
    private CompiledOverride CompileOverride(JsonElement o, CompiledObject instance, string objPath)
    {
        if (o.ValueKind != JsonValueKind.Object)
            throw ContentException.At(_file, objPath, "overrides", "each override is an object with a \"type\" and its fields, or a placement, and an optional \"path\"");
        // No path, or an empty one, means the instance itself. "Body/Arm" on "Hero" gives the
        // names Body and Arm, and errors are reported at "Hero/Body/Arm".
        string path = o.TryGetProperty("path", out JsonElement p) ? ReadString(p, objPath, "overrides.path") : "";
        string[] names = path.Length == 0 ? [] : path.Split('/');
        string where = names.Length == 0 ? objPath : objPath + "/" + path;
        // Checked against the compiled tree, so a wrong path is found when the file is read and
        // not first when it is built.
        CompiledObject target = instance.FindDescendant(names)
            ?? throw ContentException.At(_file, objPath, "overrides.path", $"the template has no object at '{path}'");
        if (!o.TryGetProperty("type", out JsonElement typeName))
            return CompilePlacement(o, names, where);
        if (typeName.ValueKind != JsonValueKind.String)
            throw ContentException.At(_file, where, "overrides.type", $"expected the name of a component type, found {ValueCompiler.Describe(typeName)}");
        Type type = _store.Components.Resolve(typeName.GetString()!, out string? error)
            ?? throw ContentException.At(_file, where, "overrides", error!);
        // An override changes a component that is there and does not add one, so the target must
        // already have the type.
        if (!target.HasComponent(type))
            throw ContentException.At(_file, where, "overrides", $"the object has no {type.Name} to override");
        var ov = new CompiledOverride(names, type, where);
        ov.Assignments.AddRange(_values.CompileMembers(type, o, where, type.Name + ".", skip: k => k is "type" or "path"));
        return ov;
    }

    /// <summary>
    /// Handles an override without a type. The keys are checked first, so component fields written
    /// without their "type" are reported as unknown keys.
    /// </summary>
    private CompiledOverride CompilePlacement(JsonElement o, string[] names, string where)
    {
        Func<string, ContentException> Bad(string field) => problem => ContentException.At(_file, where, "overrides." + field, problem);
        bool any = false;
        foreach (JsonProperty k in o.EnumerateObject())
        {
            if (!PlacementKeys.Contains(k.Name))
                throw Bad(k.Name)("unknown key (an override without a \"type\" sets only path, position, rotation, scale and active)");
            // "path" only selects the object. An override holding nothing else leaves `any` false
            // and is refused below.
            any |= k.Name != "path";
        }
        if (!any)
            throw ContentException.At(_file, where, "overrides", "the override sets nothing: give a \"type\" and its fields, or a position, rotation, scale or active");
        // A key that is absent becomes null, which the builder reads as "leave as it is". The null
        // type marks the override as a placement.
        return new CompiledOverride(names, null, where)
        {
            Position = o.TryGetProperty("position", out JsonElement pos) ? ValueCompiler.ReadVec3(pos, Bad("position")) : null,
            Rotation = o.TryGetProperty("rotation", out JsonElement rot) ? ValueCompiler.ReadRotation(rot, Bad("rotation")) : null,
            Scale = o.TryGetProperty("scale", out JsonElement scale) ? ValueCompiler.ReadScale(scale, Bad("scale")) : null,
            Active = o.TryGetProperty("active", out JsonElement active)
                ? active.ValueKind is JsonValueKind.True or JsonValueKind.False ? active.GetBoolean() : throw Bad("active")("expected true or false")
                : null,
        };
    }

    /// <summary>Checks every object reference of the file against its compiled objects.</summary>
    public void CheckReferences(IReadOnlyList<CompiledObject> roots, bool isTemplate)
    {
        // Done after compiling because a reference may point to an object further down the file.
        foreach ((ObjectRefSource r, string objectPath, string field) in _values.References)
        {
            if (r.FromSceneRoots && r.ScenePath.Length == 0)
                throw ContentException.At(_file, objectPath, field, "a path from the scene's roots needs the names after '/'");
            // A template cannot know the scene it will be placed in: such a path is checked when it is built there.
            if (r.FromSceneRoots && isTemplate) continue;
            string path = r.ScenePath;
            // In a template, "" and "." both give no names and so mean its root. A scene has no
            // single root, so there they find no target and are refused.
            string[] names = path.Length == 0 || path == "." ? [] : path.Split('/');
            CompiledObject? target = null;
            if (isTemplate)
            {
                target = roots[0].FindDescendant(names);
            }
            else if (names.Length > 0)
            {
                // The first name picks the root and the rest go down from it: "Hero/Arm" finds
                // root Hero, then Arm below it. If two roots share a name, the first one is taken.
                CompiledObject? root = roots.FirstOrDefault(o => o.Name == names[0]);
                target = root?.FindDescendant(names.AsSpan(1));
            }
            if (target is null)
                throw ContentException.At(_file, objectPath, field, $"no object at path '{r.Path}' in this file");
            Type t = r.Target;
            // The object itself and its transform need no lookup among the components; any other
            // type must be present on the target.
            if (t != typeof(Core.SceneObject) && t != typeof(Core.Transform) && !target.HasComponent(t))
                throw ContentException.At(_file, objectPath, field, $"object '{r.Path}' has no {t.Name}");
        }
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private string ReadString(JsonElement e, string objPath, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw ContentException.At(_file, objPath, field, $"expected a string, found {ValueCompiler.Describe(e)}");

    private IEnumerable<JsonElement> Array(JsonElement e, string objPath, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw ContentException.At(_file, objPath, field, $"expected an array, found {ValueCompiler.Describe(e)}");
}
