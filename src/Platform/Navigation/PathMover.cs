namespace Arcstar.Platform.Navigation;

/// <summary>
/// The part of a walking figure that walks it along its planned path: every frame it moves the figure's transform
/// on at up to <see cref="MaxSpeed"/>, keeps it at the grid's floor height and turns it to face where it goes.
/// Paths come from the <see cref="PathPlanner"/> on the same object, when asked (<see cref="SearchPath"/>, usually
/// through the <see cref="TargetFollower"/>) and after the grid has been rescanned. A destination that cannot be
/// reached is walked to the nearest reachable cell, and a figure standing in a blocked cell steps out of it first.
/// Switched off, it leaves the transform alone and keeps its path.
/// </summary>
public sealed class PathMover : Component
{
    // Room for the corners of a long smoothed path, so that walking and re-planning allocate nothing.
    private List<Vec3> _corners = new(32);
    private List<Vec3> _planned = new(32);
    private readonly List<float> _after = new(32);   // path length from each corner to the end
    private int _next;
    private Vec3 _destination;
    private PathPlanner? _planner;
    private bool _plannerMissingReported;
    private int _graphVersion = -1;
    private GridGraph? _graph;
    private long _plannedFrame = -1;
    private Vec3 _plannedFrom;
    private Vec3 _plannedTo;

    /// <summary>Walking speed in world units a second; 0 (or less) stands still.</summary>
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>How fast the figure turns to face its motion, in degrees a second; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>Height of the figure's origin above the floor.</summary>
    public float FloorOffset { get; set; }

    /// <summary>Where the figure is to go. Setting it plans nothing by itself: see <see cref="SearchPath"/>.</summary>
    public Vec3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            HasDestination = true;
        }
    }

    public bool HasDestination { get; private set; }

    /// <summary>How the last path request ended.</summary>
    public PathStatus Status { get; private set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>The figure has walked to the last corner of its path.</summary>
    public bool ReachedEndOfPath => HasPath && _next >= _corners.Count;

    /// <summary>
    /// The corners of the current path, from where the figure stood when it was planned to where it ends.
    /// The list is the mover's own and changes at the next plan; do not keep it.
    /// </summary>
    public IReadOnlyList<Vec3> Path => _corners;

    /// <summary>
    /// Distance left along the current path, over the ground: from the figure to the next corner and on along the
    /// path to its end. 0 once the end is reached; positive infinity while there is no path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            if (_next >= _corners.Count) return 0;
            Vec3 p = Transform.Position, c = _corners[_next];
            return Ground(c - p) + _after[_next];
        }
    }

    /// <summary>
    /// Plans a new path from where the figure stands to <see cref="Destination"/> now, replacing the current one.
    /// Does nothing without a destination or while the planner is off; a plan that fails keeps the current path.
    /// </summary>
    public void SearchPath()
    {
        if (!HasDestination) return;
        PathPlanner? planner = Planner;
        if (planner is null || !planner.IsActiveAndEnabled) return;
        GridGraph? graph = GridGraph.Find(Engine);
        Vec3 from = Transform.Position;
        // The same request twice in one frame (a new target, then an explicit request) has the same answer.
        if (_plannedFrame == Time.FrameCount && graph == _graph && graph is not null && graph.Version == _graphVersion
            && from == _plannedFrom && _destination == _plannedTo)
            return;

        PathStatus status = planner.Plan(from, _destination, _planned);
        Status = status;
        // Also after a failure, so that a grid without a way out is not asked again every frame until it changes.
        _graph = graph;
        _graphVersion = graph?.Version ?? -1;
        if (status == PathStatus.Failed) return;
        (_corners, _planned) = (_planned, _corners);
        _planned.Clear();
        _plannedFrame = Time.FrameCount;
        _plannedFrom = from;
        _plannedTo = _destination;

        _after.Clear();
        for (int i = 0; i < _corners.Count; i++) _after.Add(0);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _after[i] = _after[i + 1] + Ground(_corners[i + 1] - _corners[i]);
        // The first corner is where the figure stands.
        _next = _corners.Count > 1 ? 1 : _corners.Count;
    }

    private PathPlanner? Planner
    {
        get
        {
            if (!_planner.Exists()) _planner = GetComponent<PathPlanner>();
            if (_planner is null && !_plannerMissingReported)
            {
                _plannerMissingReported = true;
                Engine.Log.Warn($"{Object.Path}: PathMover has no PathPlanner beside it and cannot plan.");
            }
            return _planner;
        }
    }

    protected internal override void OnUpdate()
    {
        GridGraph? graph = GridGraph.Find(Engine);
        if (HasPath && graph is not null && (graph != _graph || graph.Version != _graphVersion))
            SearchPath();
        Walk(graph);
    }

    private void Walk(GridGraph? graph)
    {
        float speed = MaxSpeed;
        if (!(speed > 0) || _next >= _corners.Count) return;
        float dt = Time.DeltaTime;
        float step = speed * dt;
        if (!(step > 0)) return;

        Vec3 pos = Transform.Position;
        var p = new Vec2(pos.X, pos.Z);
        Vec2 heading = default;
        while (step > 0 && _next < _corners.Count)
        {
            Vec3 c3 = _corners[_next];
            var c = new Vec2(c3.X, c3.Z);
            Vec2 d = c - p;
            float len = d.Length();
            if (len > 1e-6f) heading = d / len;
            if (len <= step)
            {
                p = c;
                step -= len;
                _next++;
            }
            else
            {
                p += heading * step;
                step = 0;
            }
        }

        float y = graph is not null && graph.IsScanned ? graph.FloorHeight + FloorOffset : pos.Y;
        Transform.Position = new Vec3(p.X, y, p.Y);
        if (heading != default)
        {
            Quat face = MathX.LookRotation(new Vec3(heading.X, 0, heading.Y));
            Transform.Rotation = TurnSpeed > 0 ? MathX.RotateTowards(Transform.Rotation, face, TurnSpeed * dt) : face;
        }
    }

    private static float Ground(Vec3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
