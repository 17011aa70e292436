using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.UI;

/// <summary>
/// The enabled <see cref="ModelView"/>s. At the end of every frame, before drawing (headless too), it finds what each
/// view shows: the renderers and effects below it, down to any view nested inside, and a signature of their poses,
/// meshes and colours. The 3D scene leaves out whatever a view shows (<see cref="Claims"/>).
/// </summary>
public sealed class ModelViews : EngineSystem
{
    private readonly HashSetList<ModelView> _views = new();
    private readonly HashSet<Component> _claimed = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<ModelView> Views => _views;

    /// <summary>Whether the component is drawn by a view instead of the 3D scene.</summary>
    public bool Claims(Component c) => _claimed.Count > 0 && _claimed.Contains(c);

    internal void Add(ModelView v) => _views.Add(v);

    internal void Remove(ModelView v)
    {
        _views.Remove(v);
        Forget(v);
    }

    protected internal override void EndFrame() => Gather();

    /// <summary>Finds what every enabled view shows now.</summary>
    public void Gather()
    {
        _claimed.Clear();
        for (int i = 0; i < _views.Count; i++)
        {
            ModelView v = _views[i];
            Forget(v);
            var hash = new HashCode();
            bool animated = false;
            Transform root = v.Transform;
            IReadOnlyList<Transform> children = root.Children;
            for (int c = 0; c < children.Count; c++)
                Walk(v, children[c], ref hash, ref animated);
            v.Signature = hash.ToHashCode();
            v.Animated = animated;
        }
    }

    private static void Forget(ModelView v)
    {
        v.Meshes.Clear();
        v.Skinned.Clear();
        v.Trails.Clear();
        v.Lines.Clear();
        v.Effects.Clear();
    }

    private void Walk(ModelView v, Transform t, ref HashCode hash, ref bool animated)
    {
        SceneObject obj = t.Object;
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        if (obj.GetComponent<ModelView>() is { IsActiveAndEnabled: true }) return;
        hash.Add(t.LocalPosition);
        hash.Add(t.LocalRotation);
        hash.Add(t.LocalScale);
        foreach (Component c in obj.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m:
                    Claim(v.Meshes, m);
                    hash.Add(m.Mesh);
                    hash.Add(m.Color);
                    hash.Add(m.Emission);
                    break;
                case SkinnedMeshRenderer s:
                    Claim(v.Skinned, s);
                    hash.Add(s.SharedMesh);
                    hash.Add(s.Color);
                    break;
                case TrailRenderer tr:
                    Claim(v.Trails, tr);
                    animated |= tr.PointCount > 0;
                    break;
                case LineRenderer l:
                    Claim(v.Lines, l);
                    animated = true;
                    break;
                case ParticleEffect e:
                    Claim(v.Effects, e);
                    animated |= e.ParticleCount > 0;
                    break;
            }
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(v, children[i], ref hash, ref animated);
    }

    private void Claim<T>(List<T> list, T c) where T : Component
    {
        list.Add(c);
        _claimed.Add(c);
    }
}
