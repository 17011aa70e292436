using Arcstar.Platform.Content;

namespace Arcstar.Platform.Rendering;

/// <summary>
/// Draws a skinned mesh over the bones below its object in one draw: each vertex follows the one bone it is bound to
/// (found by the mesh's bone names, depth first below this object). <see cref="SharedMesh"/> can be swapped at any
/// time, for another skin of the same rig; a mesh naming a bone the figure lacks draws those vertices with the
/// renderer's own object. Without a mesh, the <see cref="Skin"/> gives one when the renderer is created.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Transform?[] _bones = [];
    private bool _bonesResolved;
    private Matrix4x4[] _matrices = [];

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            if (value is not null && !value.IsSkinned)
                throw new ArgumentException($"Mesh '{value.Name}' is not skinned; a skinned-mesh renderer needs one whose vertices are bound to bones.");
            _mesh = value;
            _bonesResolved = false;
        }
    }

    /// <summary>The look to build the mesh from when none is set.</summary>
    public CharacterSkin? Skin { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The bone of each of the mesh's bone names (null where the figure has none).</summary>
    public IReadOnlyList<Transform?> Bones
    {
        get
        {
            ResolveBones();
            return _bones;
        }
    }

    protected internal override void OnCreate()
    {
        if (_mesh is null && Skin is not null)
        {
            try
            {
                SharedMesh = Skin.GetMesh(Engine.Content);
            }
            catch (ContentException e)
            {
                Engine.Log.Error($"{Object.Path}: skin '{Skin.Name}' cannot be built: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the bones found, so that they are looked up again (after the hierarchy below changed).</summary>
    public void RebindBones() => _bonesResolved = false;

    private void ResolveBones()
    {
        if (_bonesResolved) return;
        _bonesResolved = true;
        string[] names = _mesh?.BoneNames ?? [];
        if (_bones.Length != names.Length) _bones = new Transform?[names.Length];
        if (_matrices.Length < names.Length) _matrices = new Matrix4x4[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            _bones[i] = Animation.BoneAttachment.FindBelow(Transform, names[i]);
            if (_bones[i] is null)
                Engine.Log.Warn($"{Object.Path}: mesh '{_mesh!.Name}' needs a bone '{names[i]}' that is not below the renderer");
        }
    }

    /// <summary>The world matrix of every bone of the mesh, in the mesh's bone order. The span is reused; do not keep it.</summary>
    internal ReadOnlySpan<Matrix4x4> BoneMatrices()
    {
        ResolveBones();
        Matrix4x4 own = Transform.LocalToWorld;
        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? b = _bones[i];
            _matrices[i] = b is not null && !b.Object.IsDestroyed ? b.LocalToWorld : own;
        }
        return _matrices.AsSpan(0, _bones.Length);
    }

    /// <summary>A sphere around the figure for culling: the renderer's position and the mesh's reach, scaled.</summary>
    internal (Vec3 Center, float Radius) WorldSphere()
    {
        Vec3 scale = Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Vec3 hips = _bones.Length > 0 && _bones[0] is { } b && !b.Object.IsDestroyed ? b.Position : Transform.Position;
        return (hips, 1.4f * s);
    }
}
