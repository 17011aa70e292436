using Arcstar.Platform.UI.Raylib;

namespace Arcstar.Platform.Adverts.Raylib;

/// <summary>
/// The sizes the adverts' texts are drawn at, read by the drawing and by <see cref="PrepareLettering"/>, which has
/// their fonts built on a worker while an advert loads, so that the frame an advert first shows only draws.
/// </summary>
internal sealed partial class AdvertOverlayPass
{
    private void PrepareLettering()
    {
        AdvertLayout layout = ads.Layout;
        bool coming = ads.FullWindowAdvertComing || ads.BannerShown;
        if (!coming || layout == _prepared) return;
        _prepared = layout;
        foreach (Face face in AdvertLettering.Of(layout).Faces) _fonts!.Prepare(face.Bold, FontCache.Quantize(face.Size));
        foreach (Face face in BannerLettering.Of(layout.Banner).Faces) _fonts!.Prepare(face.Bold, FontCache.Quantize(face.Size));
    }

    /// <summary>A text's size in window pixels, and its weight.</summary>
    private readonly record struct Face(float Size, bool Bold);

    /// <summary>The full-window advert's texts, scaled by its layout's unit.</summary>
    private readonly record struct AdvertLettering(Face Title, Face Tagline, Face Button, Face Badge, Face Countdown, Face Reward)
    {
        public static AdvertLettering Of(AdvertLayout layout)
        {
            float u = layout.Unit;
            return new AdvertLettering(
                Title: new Face(u * 1.35f, Bold: true),
                Tagline: new Face(u * 0.48f, Bold: false),
                Button: new Face(u * 0.55f, Bold: true),
                Badge: new Face(u * 0.36f, Bold: true),
                Countdown: new Face(layout.CloseButton.Width * 0.45f, Bold: true),
                Reward: new Face(u * 0.42f, Bold: true));
        }

        public Face[] Faces => [Title, Tagline, Button, Badge, Countdown, Reward];
    }

    /// <summary>The banner's texts, scaled by its strip's height.</summary>
    private readonly record struct BannerLettering(Face Name, Face Line, Face Play, Face Badge)
    {
        public static BannerLettering Of(WindowRect strip)
        {
            float s = strip.Height;
            return new BannerLettering(
                Name: new Face(s * 0.34f, Bold: true),
                Line: new Face(s * 0.22f, Bold: false),
                Play: new Face(s * 0.26f, Bold: true),
                Badge: new Face(s * 0.18f, Bold: true));
        }

        public Face[] Faces => [Name, Line, Play, Badge];
    }
}
