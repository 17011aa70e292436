namespace Arcstar.Platform.UI.Raylib;

internal sealed partial class UIOverlayPass
{
    private int _preparedCanvases = -1;

    /// <summary>
    /// Once a canvas has joined: starts drawing, on worker threads, the picture of every image of every canvas at the
    /// size it shows at rest, those of windows not open yet included, so that the frame that opens a window only
    /// uploads them. A tween that grows a window in draws smaller sizes, which the larger copy serves.
    /// </summary>
    private void PrepareSprites(UISystem ui)
    {
        if (ui.CanvasesJoined == _preparedCanvases) return;
        _preparedCanvases = ui.CanvasesJoined;
        foreach (Canvas canvas in ui.AllCanvases)
            Prepare(canvas.Object.Transform, canvas.ScaleFactor);
    }

    private void Prepare(Transform t, float scale)
    {
        SceneObject o = t.Object;
        if (o.IsDestroyed) return;
        if (o.GetComponent<Image>() is { Sprite: { } sprite } image && o.GetComponent<RectTransform>() is { } rect)
            _sprites.Prepare(sprite, SpriteTextures.SizeFor(SpritePixels(image, sprite, rect.Rect, scale)));
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            // A window hidden by a scale of zero shows at its full size once open.
            Vec3 s = child.LocalScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            Prepare(child, scale * (k > 0.01f ? k : 1f));
        }
    }
}
