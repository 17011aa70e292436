namespace Arcstar.Platform.Navigation;

/// <summary>
/// The scene's walking grid: a flat rectangle of square cells around <see cref="Center"/>, each free or blocked, on
/// which the figures' <see cref="PathPlanner"/>s plan. There is one per scene, as a component on an object of the
/// scene (a level gives it an object of its own); agents reach it through <see cref="Find"/>, and game code may too.
/// <para>The settings take effect at the next <see cref="Scan"/>: queries always use the geometry of the last scan,
/// so moving <see cref="Center"/> and then scanning (what the level controller does at each stage) re-centres the
/// grid in one step. A graph that has never been scanned scans at its start, or at the first path asked of it if
/// that comes sooner.</para>
/// </summary>
public sealed partial class GridGraph : Component
{
    /// <summary>Upper limit of cells along one side; the defaults use 64 × 160.</summary>
    public const int MaxCellsPerSide = 2048;

    private const int MaxCells = 1 << 22;

    // Geometry of the last scan: origin is the corner with the smallest x and z, at floor height.
    private Vec3 _origin;
    private float _cell;
    private int _width;
    private int _depth;
    private bool[] _blocked = [];
    private bool _scanFailed;

    /// <summary>Middle of the grid; its y is the floor height the figures walk on.</summary>
    public Vec3 Center { get; set; }

    /// <summary>Side of a cell in world units: fine enough that figures pass between props.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Cells along x. The default 64 × 0.25 spans 16 units, a stage's play area (12 units wide) with a margin.</summary>
    public int Width { get; set; } = 64;

    /// <summary>Cells along z. The default 160 × 0.25 spans 40 units, a stage's play area (36 units deep) with a margin.</summary>
    public int Depth { get; set; } = 160;

    /// <summary>Clearance a walking figure needs from an obstacle: the radius of its body.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Height of a walking figure above the floor; obstacles wholly above it do not block.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Obstacles wholly below this height above the floor (the floor itself, flat pads) do not block.</summary>
    public float StepHeight { get; set; } = 0.2f;

    /// <summary>Layers whose objects are obstacles, one bit per layer; all layers by default.</summary>
    public int ObstacleLayers { get; set; } = -1;

    /// <summary>When not empty, only objects with this tag are obstacles.</summary>
    public string ObstacleTag { get; set; } = "";

    public bool ScanOnStart { get; set; } = true;

    /// <summary>
    /// Where a scan finds its obstacles. Components implementing <see cref="IObstacle"/> are found by default;
    /// the physics layer's colliders are listed by a source of their own.
    /// </summary>
    public List<IObstacleSource> ObstacleSources { get; } = [new ComponentObstacleSource(), new ColliderObstacleSource()];

    public bool IsScanned { get; private set; }

    /// <summary>Grows by one at every scan, so that agents know their paths were planned on an older grid.</summary>
    public int Version { get; private set; }

    /// <summary>Height of the floor of the last scan (the y of <see cref="Center"/> then).</summary>
    public float FloorHeight => _origin.Y;

    /// <summary>Cells along x and z of the last scan.</summary>
    public int ScannedWidth => _width;

    public int ScannedDepth => _depth;

    public float ScannedCellSize => _cell;

    /// <summary>Blocked cells found by the last scan.</summary>
    public int BlockedCellCount { get; private set; }

    /// <summary>The scene's graph: the enabled one (the first, if a scene wrongly has two), or null.</summary>
    public static GridGraph? Find(Engine engine)
    {
        GridGraph? g = engine.FindSystem<NavigationWorld>()?.Graph;
        return g.Exists() ? g : null;
    }

    protected internal override void OnEnable() => Engine.GetSystem<NavigationWorld>().Register(this);

    protected internal override void OnStart()
    {
        if (ScanOnStart && !IsScanned) Scan();
    }

    protected internal override void OnDisable() => Engine.GetSystem<NavigationWorld>().Unregister(this);

    /// <summary>True when <paramref name="world"/> lies over the grid (its height does not matter).</summary>
    public bool Contains(Vec3 world)
    {
        if (!IsScanned) return false;
        float u = (world.X - _origin.X) / _cell, v = (world.Z - _origin.Z) / _cell;
        return u >= 0 && v >= 0 && u < _width && v < _depth;
    }

    /// <summary>True when <paramref name="world"/> lies over a free cell.</summary>
    public bool IsWalkable(Vec3 world) => Contains(world) && !_blocked[CellIndex(world)];

    public bool IsBlocked(int x, int z) =>
        IsScanned && (uint)x < (uint)_width && (uint)z < (uint)_depth && _blocked[z * _width + x];

    /// <summary>The cell under <paramref name="world"/>, or the nearest edge cell for a point off the grid.</summary>
    public (int X, int Z) CellOf(Vec3 world)
    {
        int i = CellIndex(world);
        return (i % _width, i / _width);
    }

    /// <summary>Middle of a cell, at floor height.</summary>
    public Vec3 CellCenter(int x, int z) =>
        new(_origin.X + (x + 0.5f) * _cell, _origin.Y, _origin.Z + (z + 0.5f) * _cell);

    private int CellIndex(Vec3 world)
    {
        int x = Math.Clamp((int)MathF.Floor((world.X - _origin.X) / _cell), 0, _width - 1);
        int z = Math.Clamp((int)MathF.Floor((world.Z - _origin.Z) / _cell), 0, _depth - 1);
        return z * _width + x;
    }

    private Vec3 CellCenter(int index) => CellCenter(index % _width, index / _width);

    /// <summary>Scans if no scan has happened yet; false when the graph cannot be used.</summary>
    private bool EnsureScanned()
    {
        if (!IsScanned && !_scanFailed)
        {
            try
            {
                Scan();
            }
            catch (InvalidOperationException e)
            {
                Engine.Log.Error(e.Message);
            }
        }
        return IsScanned;
    }

    private void ValidateSettings()
    {
        string? problem =
            !(CellSize > 0) || !float.IsFinite(CellSize) ? $"CellSize must be a positive number, not {CellSize}" :
            Width < 1 || Width > MaxCellsPerSide ? $"Width must be 1 to {MaxCellsPerSide} cells, not {Width}" :
            Depth < 1 || Depth > MaxCellsPerSide ? $"Depth must be 1 to {MaxCellsPerSide} cells, not {Depth}" :
            (long)Width * Depth > MaxCells ? $"Width × Depth must be at most {MaxCells} cells, not {(long)Width * Depth}" :
            !float.IsFinite(Center.X) || !float.IsFinite(Center.Y) || !float.IsFinite(Center.Z) ? $"Center must be finite, not {Center}" :
            !(AgentRadius >= 0) || !float.IsFinite(AgentRadius) ? $"AgentRadius must be 0 or more, not {AgentRadius}" :
            !(AgentHeight > StepHeight) || !float.IsFinite(AgentHeight) ? $"AgentHeight ({AgentHeight}) must be above StepHeight ({StepHeight})" :
            null;
        if (problem is not null)
        {
            _scanFailed = true;
            throw new InvalidOperationException($"{Object.Path}: GridGraph cannot scan: {problem}.");
        }
    }
}
