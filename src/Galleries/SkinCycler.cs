using Arcstar.Platform.Rendering;

namespace Arcstar.Galleries;

/// <summary>For showcases: swaps the mesh of the skinned renderer below its object through a list of skins, as the shop's skin switch does.</summary>
public sealed class SkinCycler : Behaviour
{
    private SkinnedMeshRenderer? _renderer;
    private float _next;
    private int _index;

    public Mesh[] Meshes { get; set; } = [];
    public float Interval { get; set; } = 1.5f;

    protected override void OnStart()
    {
        _renderer = GetComponentInChildren<SkinnedMeshRenderer>();
        _next = Interval;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null || Meshes.Length == 0 || Time.GameTime < _next) return;
        _next += Interval;
        _index = (_index + 1) % Meshes.Length;
        _renderer.SharedMesh = Meshes[_index];
    }
}
