using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// The aim path on "bezier": four control points become the points of a cubic Bézier curve (one per physics step of
/// the hammer's flight) and a dashed line that shows them. A path that runs into a ricochet or teleport pad stops
/// there, shows the pad's arrow, and tells the controller (its <c>rekoshet</c> flag).
/// </summary>
public sealed class BezierLines : Behaviour
{
    public int segmentsCount = 70;
    public Material? material;

    /// <summary>Scales the drawn width for the level's camera; the path's points do not depend on it.</summary>
    public float lineScale = 1f;

    /// <summary>The drawn width at the far end, as a fraction of the width asked for: below 1 the line tapers.</summary>
    public float taper = 1f;
    private List<Vec3> _allPosition = [];
    public LineRenderer? render;
    private GameController? _gc;
    private readonly List<SceneObject> _pads = [];

    protected override void OnCreate()
    {
        _allPosition = [];
        _gc = GameController.Of(Scene);
    }

    /// <summary>The cubic Bézier point at <paramref name="t"/>.</summary>
    public static Vec3 CalculateBezierPoint(float t, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// Samples and draws a curve. The returned list is reused by the next call: callers that keep the points copy them.
    /// </summary>
    public List<Vec3> AddCurve(Vec3[] points, Rgba? startColor, Rgba? endColor, float startWidth, float endWidth, bool revers)
    {
        Rgba start = startColor ?? Rgba.White;
        Rgba end = endColor ?? Rgba.White;
        SceneObject line = Scene.CreateObject("Line-", Transform);
        line.Transform.LocalPosition = Vec3.Zero;
        line.Transform.LocalScale = Vec3.One;
        render = line.AddComponent<LineRenderer>();
        render.WidthMultiplier = 0.5f * lineScale;
        render.Style = LineStyle.Dashed;
        render.UseWorldSpace = false;
        if (material is not null) render.Material = material;
        render.StartColor = start;
        render.EndColor = end;
        render.StartWidth = startWidth;
        render.EndWidth = endWidth * taper;
        render.PositionCount = segmentsCount;
        render.CastShadows = false;
        _allPosition.Clear();
        _pads.Clear();
        Scene.FindAllWithTag("rekoshet", _pads);
        float last = segmentsCount - 1;

        if (_pads.Count == 0)
        {
            for (int k = 0; k < segmentsCount; k++)
            {
                Vec3 p = CalculateBezierPoint(k / last, points[0], points[1], points[2], points[3]);
                render.SetPosition(k, p);
                _allPosition.Add(p);
            }
            return _allPosition;
        }

        render.StartColor = end;
        render.EndColor = start;
        for (int i = 0; i < segmentsCount; i++)
        {
            float a = revers ? last - i : i;
            Vec3 p = CalculateBezierPoint(a / last, points[0], points[1], points[2], points[3]);
            render.SetPosition(i, p);
            _allPosition.Add(p);
            if (PadTest(p, i))
            {
                if (revers) _allPosition.Reverse();
                if (_gc is not null) _gc.rekoshet = true;
                return _allPosition;
            }
        }
        if (revers) _allPosition.Reverse();
        if (_gc is not null) _gc.rekoshet = false;
        return _allPosition;
    }

    /// <summary>Whether <paramref name="p"/> lies inside a pad's catch sphere; the line then ends just before it.</summary>
    private bool PadTest(Vec3 p, int k)
    {
        foreach (SceneObject pad in _pads)
        {
            SceneObject? props = pad.FindChild("props");
            if (props is null) continue;
            float radius = props.GetComponent<Rekoshet>()?.radius ?? props.GetComponent<Teleport>()?.radius ?? 0;
            Vec3 centre = props.FindChild("raduis")?.Transform.Position ?? props.Transform.Position;
            MeshRenderer? arrow = ArrowOf(pad);
            if (Vec3.Distance(p, centre) < radius)
            {
                render!.PositionCount = k;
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
        if (pad.Name.Contains("Teleport", StringComparison.Ordinal) &&
            pad.FindChild("props")?.GetComponent<Teleport>()?.secondTeleport is { } partner)
            root = partner;
        return OwnArrow(root);
    }

    private static MeshRenderer? OwnArrow(SceneObject pad) =>
        pad.FindChild("props/direction/line")?.GetComponent<MeshRenderer>();

    public void RemoveCurves()
    {
        _allPosition.Clear();
        DestroyCurves();
    }

    public void DestroyCurves()
    {
        _pads.Clear();
        Scene.FindAllWithTag("rekoshet", _pads);
        foreach (SceneObject pad in _pads)
            if (OwnArrow(pad) is { } arrow) arrow.Enabled = false;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject line = Transform.GetChild(i).Object;
            // Destruction waits for the end of the frame; the old line must not be drawn under the new one meanwhile.
            if (line.GetComponent<LineRenderer>() is { } r) r.Enabled = false;
            Scene.Destroy(line);
        }
    }
}
