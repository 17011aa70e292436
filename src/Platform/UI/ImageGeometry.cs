namespace Arcstar.Platform.UI;

/// <summary>
/// The triangles that draw an image in its rectangle: one quad, or nine for a sliced sprite, then cut by the fill.
/// A radial fill turns through angles measured as if the rectangle were square, so a quarter fill is exactly one quadrant;
/// it is cut as up to four wedges of at most 90°, each the intersection of two half-planes through the centre.
/// </summary>
internal static class ImageGeometry
{
    private readonly record struct Quad(UIRect Pos, UIRect Uv);

    /// <summary>The side of a line where <c>Normal · p + Offset</c> is not negative; a value, so that cutting makes no garbage.</summary>
    private readonly record struct HalfPlane(Vec2 Normal, float Offset)
    {
        public float Of(Vec2 p) => Vec2.Dot(Normal, p) + Offset;

        /// <summary>The half-plane whose normal, in the rectangle's square-scaled space about <paramref name="c"/>, is <paramref name="n"/>.</summary>
        public static HalfPlane Through(Vec2 c, Vec2 half, Vec2 n)
        {
            Vec2 normal = n / half;
            return new HalfPlane(normal, -Vec2.Dot(normal, c));
        }
    }

    [ThreadStatic] private static List<UIVertex>? _poly;
    [ThreadStatic] private static List<UIVertex>? _scratch;

    /// <summary>Adds the image's triangles (three vertices each) to <paramref name="triangles"/>.</summary>
    public static void Build(Image image, UIRect rect, List<UIVertex> triangles)
    {
        if (image.PreserveAspect && image.Sprite is not null)
        {
            float side = MathF.Min(rect.Width, rect.Height);
            rect = new UIRect(rect.Center - new Vec2(side / 2), new Vec2(side));
        }
        if (rect.Width <= 0 || rect.Height <= 0) return;
        bool fill = image.FillMethod != FillMethod.None;
        if (fill && image.FillAmount <= 0) return;

        Span<Quad> quads = stackalloc Quad[9];
        int count = Slice(image, rect, quads);
        for (int i = 0; i < count; i++)
        {
            if (!fill || image.FillAmount >= 1)
            {
                AddQuad(quads[i], triangles);
                continue;
            }
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                case FillMethod.Vertical:
                    ClipLinear(image, rect, quads[i], triangles);
                    break;
                case FillMethod.Radial:
                    ClipRadial(image, rect, quads[i], triangles);
                    break;
            }
        }
    }

    private static int Slice(Image image, UIRect rect, Span<Quad> quads)
    {
        float f = image.Sprite?.SliceFraction ?? 0;
        if (image.Type != ImageType.Sliced || f <= 0)
        {
            quads[0] = new Quad(rect, new UIRect(Vec2.Zero, Vec2.One));
            return 1;
        }
        float b = MathF.Max(0, MathF.Min(image.SliceBorder, MathF.Min(rect.Width, rect.Height) / 2));
        Span<float> xs = [rect.Min.X, rect.Min.X + b, rect.Max.X - b, rect.Max.X];
        Span<float> ys = [rect.Min.Y, rect.Min.Y + b, rect.Max.Y - b, rect.Max.Y];
        Span<float> uv = [0, f, 1 - f, 1];
        int n = 0;
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] - xs[x] <= 1e-5f || ys[y + 1] - ys[y] <= 1e-5f) continue;
                quads[n++] = new Quad(
                    UIRect.FromMinMax(new Vec2(xs[x], ys[y]), new Vec2(xs[x + 1], ys[y + 1])),
                    UIRect.FromMinMax(new Vec2(uv[x], uv[y]), new Vec2(uv[x + 1], uv[y + 1])));
            }
        }
        return n;
    }

    private static void AddQuad(Quad q, List<UIVertex> triangles)
    {
        List<UIVertex> poly = Start(q);
        Fan(poly, triangles);
    }

    private static List<UIVertex> Start(Quad q)
    {
        List<UIVertex> poly = _poly ??= new List<UIVertex>(16);
        poly.Clear();
        poly.Add(new UIVertex(q.Pos.Min, q.Uv.Min));
        poly.Add(new UIVertex(new Vec2(q.Pos.Max.X, q.Pos.Min.Y), new Vec2(q.Uv.Max.X, q.Uv.Min.Y)));
        poly.Add(new UIVertex(q.Pos.Max, q.Uv.Max));
        poly.Add(new UIVertex(new Vec2(q.Pos.Min.X, q.Pos.Max.Y), new Vec2(q.Uv.Min.X, q.Uv.Max.Y)));
        return poly;
    }

    private static void ClipLinear(Image image, UIRect rect, Quad q, List<UIVertex> triangles)
    {
        float a = image.FillAmount;
        List<UIVertex> poly = Start(q);
        HalfPlane keep = image.FillMethod == FillMethod.Horizontal
            ? image.FillOrigin == FillOrigin.Right
                ? new HalfPlane(Vec2.UnitX, -(rect.Max.X - a * rect.Width))
                : new HalfPlane(-Vec2.UnitX, rect.Min.X + a * rect.Width)
            : image.FillOrigin == FillOrigin.Top
                ? new HalfPlane(Vec2.UnitY, -(rect.Max.Y - a * rect.Height))
                : new HalfPlane(-Vec2.UnitY, rect.Min.Y + a * rect.Height);
        Clip(poly, keep);
        Fan(poly, triangles);
    }

    private static void ClipRadial(Image image, UIRect rect, Quad q, List<UIVertex> triangles)
    {
        Vec2 c = rect.Center;
        Vec2 half = rect.Size * 0.5f;
        Vec2 origin = image.FillOrigin switch
        {
            FillOrigin.Left => new Vec2(-1, 0),
            FillOrigin.Right => new Vec2(1, 0),
            FillOrigin.Bottom => new Vec2(0, -1),
            _ => new Vec2(0, 1),
        };
        float sign = image.FillClockwise ? -1 : 1;
        float total = image.FillAmount * MathF.PI * 2;
        for (int k = 0; k < 4; k++)
        {
            float a0 = k * MathF.PI / 2;
            float a1 = MathF.Min((k + 1) * MathF.PI / 2, total);
            if (a1 <= a0) break;
            Vec2 d0 = Turn(origin, sign * a0), d1 = Turn(origin, sign * a1);
            List<UIVertex> poly = Start(q);
            // sign · cross(d0, (p − c) / half) and sign · cross((p − c) / half, d1), both linear in p.
            Clip(poly, HalfPlane.Through(c, half, sign * new Vec2(-d0.Y, d0.X)));
            Clip(poly, HalfPlane.Through(c, half, sign * new Vec2(d1.Y, -d1.X)));
            Fan(poly, triangles);
        }
    }

    private static Vec2 Turn(Vec2 v, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        return new Vec2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }

    /// <summary>Keeps the part of a convex polygon inside <paramref name="keep"/> (Sutherland–Hodgman).</summary>
    private static void Clip(List<UIVertex> poly, HalfPlane keep)
    {
        List<UIVertex> output = _scratch ??= new List<UIVertex>(16);
        output.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            UIVertex a = poly[i], b = poly[(i + 1) % poly.Count];
            float fa = keep.Of(a.Position), fb = keep.Of(b.Position);
            if (fa >= 0) output.Add(a);
            if ((fa >= 0) != (fb >= 0))
                output.Add(UIVertex.Lerp(a, b, fa / (fa - fb)));
        }
        poly.Clear();
        poly.AddRange(output);
    }

    private static void Fan(List<UIVertex> poly, List<UIVertex> triangles)
    {
        for (int i = 1; i + 1 < poly.Count; i++)
        {
            triangles.Add(poly[0]);
            triangles.Add(poly[i]);
            triangles.Add(poly[i + 1]);
        }
    }
}
