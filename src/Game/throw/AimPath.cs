using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The aim path on "bezier": four control points become the points of a cubic Bézier curve (one per physics step of
/// the shuriken's flight) and a dashed line that shows them. A path that runs into a ricochet or teleport pad stops
/// there, shows the pad's arrow, and tells the stage flow (<see cref="StageFlow.PathEndsAtPad"/>).
/// </summary>
public sealed class AimPath : Behaviour
{
    /// <summary>Points sampled on each curve, and vertices of its line.</summary>
    public int SegmentCount = 70;
    public Material? Material;

    /// <summary>Scales the drawn width for the level's camera; the path's points do not depend on it.</summary>
    public float LineScale = 1f;

    /// <summary>The drawn width at the far end, as a fraction of the width asked for: below 1 the line tapers.</summary>
    public float Taper = 1f;

    private List<Vec3> _points = [];
    private GameController? _controller;
    private readonly List<SceneObject> _pads = [];

    // The lines are kept and hidden rather than destroyed: the aim redraws its curve every frame the pointer is held,
    // and a new object each time would be garbage every frame of an aim.
    private readonly List<LineRenderer> _lines = [];
    private int _shownLines;

    /// <summary>Lines drawn now: the aim's, and a boomerang's return leg.</summary>
    public int ShownLineCount => _shownLines;

    /// <summary>The renderer of the last drawn line.</summary>
    public LineRenderer? LastLine { get; private set; }

    protected override void OnCreate()
    {
        _points = [];
        _controller = GameController.Of(Scene);
    }

    /// <summary>The cubic Bézier point at <paramref name="t"/>: u³·p0 + 3u²t·p1 + 3ut²·p2 + t³·p3 with u = 1 − t.</summary>
    public static Vec3 BezierPoint(float t, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Samples and draws a curve; <paramref name="reversed"/> walks it from its far end (the return leg of a boomerang
    /// throw). Missing colours are white. The returned list is reused by the next call: callers that keep the points copy them.
    /// </summary>
    public List<Vec3> AddCurve(Vec3[] points, Rgba? startColor, Rgba? endColor, float startWidth, float endWidth, bool reversed)
    {
        Rgba start = startColor ?? Rgba.White;
        Rgba end = endColor ?? Rgba.White;
        LineRenderer render = NextLine();
        LastLine = render;
        render.WidthMultiplier = 0.5f * LineScale;
        render.Style = LineStyle.Dashed;
        render.UseWorldSpace = false;
        if (Material is not null) render.Material = Material;
        render.StartColor = start;
        render.EndColor = end;
        render.StartWidth = startWidth;
        render.EndWidth = endWidth * Taper;
        render.PositionCount = SegmentCount;
        render.CastShadows = false;
        _points.Clear();
        _pads.Clear();
        Scene.FindAllWithTag(SceneNames.PadTag, _pads);
        float last = SegmentCount - 1;

        if (_pads.Count == 0)
        {
            for (int k = 0; k < SegmentCount; k++)
            {
                Vec3 p = BezierPoint(k / last, points[0], points[1], points[2], points[3]);
                render.SetPosition(k, p);
                _points.Add(p);
            }
            return _points;
        }

        // Over pads the line is drawn with its colours swapped, so that a transparent start shows at the hero's end either way.
        render.StartColor = end;
        render.EndColor = start;
        for (int i = 0; i < SegmentCount; i++)
        {
            float a = reversed ? last - i : i;
            Vec3 p = BezierPoint(a / last, points[0], points[1], points[2], points[3]);
            render.SetPosition(i, p);
            _points.Add(p);
            if (PadTest(render, p, i))
            {
                if (reversed) _points.Reverse();
                if (_controller is not null) _controller.Flow.PathEndsAtPad = true;
                return _points;
            }
        }
        if (reversed) _points.Reverse();
        if (_controller is not null) _controller.Flow.PathEndsAtPad = false;
        return _points;
    }

    /// <summary>A hidden line of an earlier aim, shown again, or a new one when all are in use.</summary>
    private LineRenderer NextLine()
    {
        if (_shownLines < _lines.Count && _lines[_shownLines] is { IsDestroyed: false } kept)
        {
            kept.Enabled = true;
            _shownLines++;
            return kept;
        }
        SceneObject line = Scene.CreateObject(SceneNames.AimLine, Transform);
        line.Transform.LocalPosition = Vec3.Zero;
        line.Transform.LocalScale = Vec3.One;
        LineRenderer render = line.AddComponent<LineRenderer>();
        if (_shownLines < _lines.Count) _lines[_shownLines] = render;
        else _lines.Add(render);
        _shownLines++;
        return render;
    }

    /// <summary>Whether <paramref name="p"/> lies inside a pad's catch sphere; the line then ends just before it.</summary>
    private bool PadTest(LineRenderer render, Vec3 p, int k)
    {
        foreach (SceneObject pad in _pads)
        {
            SceneObject? props = pad.FindChild(SceneNames.PadProps);
            if (props is null) continue;
            float radius = props.GetComponent<RicochetPad>()?.Radius ?? props.GetComponent<TeleportPad>()?.Radius ?? 0;
            Vec3 centre = props.FindChild(SceneNames.PadCentre)?.Transform.Position ?? props.Transform.Position;
            MeshRenderer? arrow = ArrowOf(pad);
            if (Vec3.Distance(p, centre) < radius)
            {
                render.PositionCount = k;
                if (arrow is not null) arrow.Enabled = true;
                return true;
            }
            if (arrow is not null) arrow.Enabled = false;
        }
        return false;
    }

    /// <summary>A pad's arrow; a teleport pad shows its partner's.</summary>
    private static MeshRenderer? ArrowOf(SceneObject pad)
    {
        SceneObject root = pad;
        if (pad.Name.Contains(SceneNames.TeleportPadName, StringComparison.Ordinal) &&
            pad.FindChild(SceneNames.PadProps)?.GetComponent<TeleportPad>()?.Partner is { } partner)
            root = partner;
        return OwnArrow(root);
    }

    private static MeshRenderer? OwnArrow(SceneObject pad) =>
        pad.FindChild(SceneNames.PadArrow)?.GetComponent<MeshRenderer>();

    /// <summary>Forgets the points and removes every drawn line.</summary>
    public void RemoveCurves()
    {
        _points.Clear();
        DestroyCurves();
    }

    /// <summary>Hides every drawn line (kept for the next aim) and every pad's own arrow; the points stay.</summary>
    public void DestroyCurves()
    {
        _pads.Clear();
        Scene.FindAllWithTag(SceneNames.PadTag, _pads);
        foreach (SceneObject pad in _pads)
            if (OwnArrow(pad) is { } arrow) arrow.Enabled = false;
        foreach (LineRenderer line in _lines)
            if (!line.IsDestroyed) line.Enabled = false;
        _shownLines = 0;
    }
}
