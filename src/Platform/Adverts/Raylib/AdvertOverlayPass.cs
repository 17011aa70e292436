/*
 * Draws whatever the given DesktopAdMediation reports as showing, reading its state afresh on each
 * call and changing none of it. Draw readies the fonts, switches to window pixels, then takes one
 * path: the full-window advert if there is one, otherwise the banner. Both paths take positions
 * from AdvertLayout and text sizes from the lettering records, and share the badge, shuriken and
 * text helpers. The text helpers need the font cache that Draw creates, so they must only run
 * beneath it.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.UI.Raylib;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Arcstar.Platform.Adverts.Raylib;

/// <summary>
/// Draws the stand-in's adverts over everything else, in window pixels: the banner in its strip at the window's foot,
/// and a full-window house advert with its "Ad" mark, its countdown and, once allowed, its close button.
/// </summary>
internal sealed partial class AdvertOverlayPass(DesktopAdMediation ads) : IOverlayPass, IDisposable
{
    private static readonly RlColor Ink = new(32, 24, 64, 255);
    private static readonly RlColor Gold = new(255, 196, 42, 255);
    private static readonly RlColor Orange = new(255, 122, 40, 255);
    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Shade = new(0, 0, 0, 120);

    // Whole seconds as text, made once: the countdowns are drawn every frame of an advert.
    private static readonly string[] SecondsTexts = [.. Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
    /// <summary>
    /// Must stay below SecondsTexts: static initialisers run in textual order, and this one reads
    /// that array.
    /// </summary>
    private static readonly string[] RewardInTexts = [.. SecondsTexts.Select(n => "Reward in " + n + " s")];

    private FontCache? _fonts;
    /// <summary>
    /// The layout whose fonts were last requested; a resized window gives a different one, and
    /// PrepareLettering then asks again.
    /// </summary>
    private AdvertLayout _prepared;

    /// <summary>Above the UI canvas (100): a real SDK's views cover the game's.</summary>
    public int Order => 1000;

    public void Draw(Engine engine)
    {
        _fonts ??= new FontCache(engine.Log);
        _fonts.Collect();
        // Comes before the early return, so fonts are requested while an advert is still loading
        // and nothing is drawn yet.
        PrepareLettering();
        if (!ads.BannerShown && ads.OnScreen is null) return;
        int w = engine.Screen.WindowWidth, h = engine.Screen.WindowHeight;
        // Flushes what is already batched, which would otherwise be drawn with the viewport and
        // matrices set below.
        Rlgl.DrawRenderBatchActive();
        // The whole window, banner strip included, rather than the game's area that the passes before drew in.
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Top and bottom are swapped so that y grows downwards from the window's top-left corner,
        // as the layout's rectangles expect.
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Lets triangles show whichever way they wind; with the depth test off as well, later
        // shapes simply cover earlier ones.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        AdvertLayout layout = ads.Layout;
        if (ads.OnScreen is { } shown) DrawAdvert(shown, layout);
        else DrawBanner(layout);
        // The batch has to go out before culling returns, since the state at the flush is what
        // applies to it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBanner(AdvertLayout layout)
    {
        WindowRect strip = layout.Banner;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.DrawRectangleRec(Rect(strip), ToColor(ads.BannerColour));
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(0, strip.Y, strip.Width, MathF.Max(1, strip.Height * 0.03f)), new RlColor(0, 0, 0, 40));
        // Without fill the strip ends here, with its background colour and top edge only.
        if (!ads.BannerFilled) return;
        float s = strip.Height;
        var type = BannerLettering.Of(strip);
        // The game's icon: a violet tile with a shuriken on it.
        var icon = new WindowRect(s * 0.18f, strip.Y + s * 0.16f, s * 0.68f, s * 0.68f);
        Raylib_cs.Raylib.DrawRectangleRounded(Rect(icon), 0.3f, 8, new RlColor(92, 52, 170, 255));
        DrawShuriken(icon.Center, icon.Height * 0.36f, MathF.PI / 8, White);
        float textX = icon.Right + s * 0.2f;
        DrawText("ARCSTAR", new Vec2(textX, strip.Y + s * 0.16f), type.Name, Ink);
        DrawText("Bend your throw around every wall", new Vec2(textX, strip.Y + s * 0.54f), type.Line, new RlColor(90, 90, 110, 255));
        // Placed from the right edge: in a strip 100 high the button spans 235 to 75 pixels from
        // it, and the badge 60 to 18, leaving a gap of 15.
        var play = new WindowRect(strip.Width - s * 2.35f, strip.Y + s * 0.22f, s * 1.6f, s * 0.56f);
        Raylib_cs.Raylib.DrawRectangleRounded(Rect(play), 0.5f, 8, Orange);
        DrawCentred("PLAY", play.Center, type.Play, White);
        DrawBadge(new WindowRect(strip.Width - s * 0.6f, strip.Y + s * 0.39f, s * 0.42f, s * 0.24f), type.Badge);
    }

    private void DrawAdvert(ShownAdvert shown, AdvertLayout layout)
    {
        var type = AdvertLettering.Of(layout);
        // The art paints the whole window, so it goes first and the badge, button and reward line
        // go on top.
        DrawHouseArt(shown, layout, type);
        DrawBadge(layout.Badge, type.Badge);
        WindowRect corner = layout.CloseButton;
        Vec2 c = corner.Center;
        float r = corner.Width / 2;
        Raylib_cs.Raylib.DrawCircleV(c, r, Shade);
        if (shown.CanClose)
        {
            float arm = r * 0.42f, thick = MathF.Max(2, r * 0.16f);
            Raylib_cs.Raylib.DrawLineEx(c + new Vec2(-arm, -arm), c + new Vec2(arm, arm), thick, White);
            Raylib_cs.Raylib.DrawLineEx(c + new Vec2(-arm, arm), c + new Vec2(arm, -arm), thick, White);
        }
        else
        {
            // The ring starts at the top and fills as the wait runs down: with 0.5 of 2 seconds
            // left, done is 0.75 and the arc runs from -90 to 180 degrees around the numeral 1.
            float done = 1 - shown.SecondsLeft / shown.CloseAfter;
            Raylib_cs.Raylib.DrawRing(c, r * 0.78f, r * 0.92f, -90, -90 + 360 * done, 48, Gold);
            DrawCentred(SecondsText(WholeSeconds(shown.SecondsLeft)), c, type.Countdown, White);
        }
        if (shown.Format == AdFormat.Rewarded) DrawRewardLine(shown, layout, type);
    }

    /// <summary>What the rewarded video promises, and how far it has run.</summary>
    private void DrawRewardLine(ShownAdvert shown, AdvertLayout layout, AdvertLettering type)
    {
        float u = layout.Unit;
        string says = shown.RewardGranted
            ? "Reward earned"
            : RewardText(WholeSeconds(shown.SecondsLeft));
        DrawCentred(says, new Vec2(layout.WindowWidth / 2f, layout.CloseButton.Center.Y), type.Reward, shown.RewardGranted ? Gold : White);
        float barH = MathF.Max(3, u * 0.09f);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(0, layout.WindowHeight - barH, layout.WindowWidth, barH), new RlColor(255, 255, 255, 60));
        // Same rectangle as the track, cut to the progress: at 0.25 in a window 1280 wide, 320
        // pixels are gold.
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(0, layout.WindowHeight - barH, layout.WindowWidth * shown.Progress, barH), Gold);
    }

    private void DrawBadge(WindowRect badge, Face face)
    {
        Raylib_cs.Raylib.DrawRectangleRounded(Rect(badge), 0.4f, 6, Gold);
        DrawCentred("Ad", badge.Center, face, Ink);
    }

    private void DrawText(string text, Vec2 topLeft, Face face, RlColor colour)
    {
        // The font is looked up by quantized size but drawn at the exact one. PrepareLettering
        // quantizes the same way, so both ask for the same font.
        Font font = _fonts!.Get(face.Bold, FontCache.Quantize(face.Size));
        Raylib_cs.Raylib.DrawTextEx(font, text, topLeft, face.Size, 0, colour);
    }

    private void DrawCentred(string text, Vec2 centre, Face face, RlColor colour)
    {
        Font font = _fonts!.Get(face.Bold, FontCache.Quantize(face.Size));
        // Measured with the font, size and zero spacing used to draw, or the text would sit off
        // centre.
        Vector2 extent = Raylib_cs.Raylib.MeasureTextEx(font, text, face.Size, 0);
        Raylib_cs.Raylib.DrawTextEx(font, text, centre - extent / 2, face.Size, 0, colour);
    }

    /// <summary>
    /// Rounds up, so 0.2 seconds left still reads 1 and 0 appears only when the time is up. The
    /// floor of zero also keeps the result usable as an index into the text tables.
    /// </summary>
    private static int WholeSeconds(float secondsLeft) => Math.Max(0, (int)MathF.Ceiling(secondsLeft));

    /// <summary>
    /// From 100 upwards there is no ready-made text, so a new string is built on each call.
    /// </summary>
    private static string SecondsText(int n) =>
        n < SecondsTexts.Length ? SecondsTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string RewardText(int n) => n < RewardInTexts.Length ? RewardInTexts[n] : "Reward in " + SecondsText(n) + " s";

    private static Rectangle Rect(WindowRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToColor(Rgba c) => Rendering.Raylib.Convert.ToColor(c);

    /// <summary>The pass's fonts, made on its first frame.</summary>
    internal FontCache? Fonts => _fonts;

    /// <summary>
    /// Called from the mediation's Shutdown; there are no fonts to release if Draw never ran.
    /// </summary>
    public void Dispose() => _fonts?.Dispose();
}
