using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arcstar.Platform.Adverts.Raylib;

/// <summary>
/// The house advert's own art, a short loop of the game: on a night-blue backdrop, a shuriken leaves the hero, bends
/// along its dashed path and cuts down three red figures, under the game's name and above a "PLAY NOW" button.
/// </summary>
internal sealed partial class AdvertOverlayPass
{
    private const float Loop = 2.8f;
    private const float Flight = 2f;
    private static readonly float[] EnemyAt = [0.42f, 0.64f, 0.86f];
    private static readonly RlColor SkyTop = new(18, 22, 58, 255);
    private static readonly RlColor SkyFoot = new(92, 40, 132, 255);
    private static readonly RlColor Lawn = new(110, 196, 92, 255);
    private static readonly RlColor LawnEdge = new(70, 150, 70, 255);
    private static readonly RlColor Enemy = new(222, 48, 54, 255);
    private static readonly RlColor Steel = new(214, 226, 240, 255);

    private void DrawHouseArt(ShownAdvert shown, AdvertLayout layout, AdvertLettering type)
    {
        int w = layout.WindowWidth, h = layout.WindowHeight;
        float u = layout.Unit, cx = w / 2f;
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, w, h, SkyTop, SkyFoot);
        DrawStars(w, h, u, shown.Elapsed);

        // The arena in perspective: narrow far end, wide near end.
        float far = h * 0.34f, near = h * 0.8f;
        Vec2 fl = new(cx - 2.6f * u, far), fr = new(cx + 2.6f * u, far), nl = new(cx - 4.8f * u, near), nr = new(cx + 4.8f * u, near);
        Raylib_cs.Raylib.DrawTriangle(fl, nl, nr, Lawn);
        Raylib_cs.Raylib.DrawTriangle(fl, nr, fr, Lawn);
        Raylib_cs.Raylib.DrawLineEx(fl, nl, u * 0.12f, LawnEdge);
        Raylib_cs.Raylib.DrawLineEx(fr, nr, u * 0.12f, LawnEdge);

        // The throw's path: from the hero's hand, out to the left and back in to the far end.
        Vec2 start = new(cx + 0.2f * u, h * 0.72f), bend = new(cx - 5.2f * u, h * 0.5f), end = new(cx + 1.4f * u, far + u * 0.4f);
        for (float s = 0.04f; s < 1f; s += 0.045f)
            Raylib_cs.Raylib.DrawCircleV(Bezier(start, bend, end, s), u * 0.07f, new RlColor(255, 255, 255, 170));

        float t = shown.Elapsed % Loop;
        float flown = MathF.Min(1, t / Flight);
        for (int i = EnemyAt.Length - 1; i >= 0; i--)
        {
            Vec2 feet = Bezier(start, bend, end, EnemyAt[i]) + new Vec2(u * 0.15f, u * 0.35f);
            bool hit = flown >= EnemyAt[i];
            float fall = hit ? MathF.Min(1, (t - EnemyAt[i] * Flight) * 5f) : 0;
            // Nearer figures are drawn larger.
            float size = u * (1.2f + 0.5f * (1 - EnemyAt[i]));
            DrawFigure(feet, size, fall * 80f, Enemy, new RlColor(120, 20, 30, 255));
        }
        DrawFigure(new Vec2(cx, h * 0.79f), u * 1.9f, 0, White, Orange);
        if (t < Flight)
            DrawShuriken(Bezier(start, bend, end, flown), u * 0.42f, shown.Elapsed * 14f, Steel);

        DrawCentred("ARCSTAR", new Vec2(cx + u * 0.06f, h * 0.15f + u * 0.08f), type.Title, new RlColor(255, 196, 42, 200));
        DrawCentred("ARCSTAR", new Vec2(cx, h * 0.15f), type.Title, White);
        DrawCentred("Hold. Bend. Release.", new Vec2(cx, h * 0.15f + u * 1.2f), type.Tagline, new RlColor(220, 214, 255, 255));

        var button = new WindowRect(cx - 2.6f * u, h * 0.87f - 0.6f * u, 5.2f * u, 1.2f * u);
        float pulse = 1 + 0.04f * MathF.Sin(shown.Elapsed * 5f);
        var grown = new WindowRect(button.Center.X - button.Width * pulse / 2, button.Center.Y - button.Height * pulse / 2, button.Width * pulse, button.Height * pulse);
        Raylib_cs.Raylib.DrawRectangleRounded(Rect(grown), 0.5f, 12, Orange);
        DrawCentred("PLAY NOW", grown.Center, type.Button, White);
    }

    /// <summary>A four-pointed throwing star turned by <paramref name="angle"/> radians, with its hole.</summary>
    private static void DrawShuriken(Vec2 centre, float radius, float angle, RlColor colour)
    {
        float inner = radius * 0.36f;
        for (int k = 0; k < 4; k++)
        {
            float a = angle + k * MathF.PI / 2;
            Vec2 tip = centre + Polar(a, radius);
            Vec2 left = centre + Polar(a - MathF.PI / 4, inner), right = centre + Polar(a + MathF.PI / 4, inner);
            Raylib_cs.Raylib.DrawTriangle(centre, left, tip, colour);
            Raylib_cs.Raylib.DrawTriangle(centre, tip, right, colour);
        }
        Raylib_cs.Raylib.DrawCircleV(centre, inner * 0.45f, Ink);
    }

    /// <summary>A mannequin standing on <paramref name="feet"/>, <paramref name="height"/> tall, tipped by <paramref name="degrees"/> as it falls.</summary>
    private static void DrawFigure(Vec2 feet, float height, float degrees, RlColor body, RlColor band)
    {
        float legs = height * 0.38f, torso = height * 0.36f, width = height * 0.3f, head = height * 0.13f;
        Raylib_cs.Raylib.DrawEllipse((int)feet.X, (int)feet.Y, height * 0.28f, height * 0.07f, new RlColor(0, 0, 0, 60));
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(feet.X, feet.Y, width * 0.8f, legs), new Vector2(width * 0.4f, legs), degrees, new RlColor(40, 40, 56, 255));
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(feet.X, feet.Y, width, torso), new Vector2(width / 2, legs + torso), degrees, body);
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(feet.X, feet.Y, width, torso * 0.18f), new Vector2(width / 2, legs + torso * 0.45f), degrees, band);
        float rad = degrees * MathF.PI / 180f;
        Vec2 up = new(MathF.Sin(rad), -MathF.Cos(rad));
        Raylib_cs.Raylib.DrawCircleV(feet + up * (legs + torso + head * 0.9f), head, body);
    }

    /// <summary>A few faint stars that twinkle, at places fixed by the window's size.</summary>
    private static void DrawStars(int w, int h, float u, float time)
    {
        for (int i = 0; i < 24; i++)
        {
            float x = (i * 0.618034f % 1f) * w, y = (i * 0.381966f * 1.7f % 1f) * h * 0.3f;
            byte a = (byte)(90 + 80 * (0.5f + 0.5f * MathF.Sin(time * 2f + i)));
            Raylib_cs.Raylib.DrawCircleV(new Vec2(x, y + u * 0.2f), u * (i % 3 == 0 ? 0.06f : 0.035f), new RlColor((byte)255, (byte)255, (byte)255, a));
        }
    }

    private static Vec2 Bezier(Vec2 a, Vec2 b, Vec2 c, float s) => (1 - s) * (1 - s) * a + 2 * (1 - s) * s * b + s * s * c;

    private static Vec2 Polar(float angle, float length) => new(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
}
