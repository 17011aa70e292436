using Arcstar.Platform.Content;

namespace Arcstar.Platform.Core;

public sealed partial class Scene
{
    // Copies of templates built ahead, designer values set, never activated: outside the hierarchy, found by nothing.
    private readonly Dictionary<Template, Stack<SceneObject>> _spares = [];

    /// <summary>Template instances built from content while the scene ran (spares built ahead not counted).</summary>
    internal int InstancesBuilt { get; set; }

    /// <summary>
    /// Builds copies of <paramref name="template"/> ahead, until <paramref name="count"/> wait unused, so that the
    /// next instantiations of it in this scene take one instead of building it in the frame that asks. A copy taken
    /// is exactly what a fresh build would be: nothing of it has been created, enabled or placed in the hierarchy
    /// before it is taken. Once they run out, instantiation builds again. The copies go with the scene.
    /// </summary>
    public void Prepare(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_spares.TryGetValue(template, out Stack<SceneObject>? spares))
            _spares[template] = spares = new Stack<SceneObject>(count);
        while (spares.Count < count)
            spares.Push(ContentBuilder.BuildSpare(this, template));
    }

    /// <summary>Unused copies of <paramref name="template"/> waiting to be taken.</summary>
    public int SparesOf(Template template) => _spares.TryGetValue(template, out Stack<SceneObject>? spares) ? spares.Count : 0;

    internal bool TakeSpare(Template template, out SceneObject spare)
    {
        spare = null!;
        return _spares.TryGetValue(template, out Stack<SceneObject>? spares) && spares.TryPop(out spare!);
    }

    private void DropSpares() => _spares.Clear();
}
