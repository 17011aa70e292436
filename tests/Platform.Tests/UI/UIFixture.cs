/*
 * Drives UI tests without a window, by building a canvas on a headless test engine and feeding it
 * a hand-set pointer. Tests place rectangles and buttons under the canvas, then press them at
 * canvas points, which are converted to viewport coordinates and stored in the pointer. Each press
 * or release then steps one engine frame, so an error thrown by a behaviour in that frame fails
 * the test from that call.
 */
using Arcstar.Platform.Input;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

/// <summary>A pointer the test moves by hand, in viewport coordinates (y up).</summary>
internal sealed class TestPointer : IInputSource
{
    public bool Held;
    public Vec2 Viewport = new(0.5f, 0.5f);
    public List<string> Clicks { get; } = [];

    public void Poll(InputState input, double realTime)
    {
        input.SetPointer(Held, Viewport);
        foreach (string c in Clicks) input.AddClick(c);
        // Queued clicks go to one poll only, whereas Held and Viewport persist until the test
        // changes them.
        Clicks.Clear();
    }
}

/// <summary>UI built in code on a headless engine: a canvas scaled by width, and helpers to place rectangles and press them.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 540, int height = 960, float match = 0)
    {
        T = new TestEngine(width: width, height: height);
        T.Engine.InputSource = Pointer;
        CanvasObject = T.Create("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
    }

    public TestEngine T { get; }
    public TestPointer Pointer { get; } = new();
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public UISystem UI => T.Engine.GetSystem<UISystem>();

    public RectTransform Rect(string name, Transform? parent = null, Vec2? anchorMin = null, Vec2? anchorMax = null,
        Vec2? pivot = null, Vec2? size = null, Vec2? pos = null)
    {
        SceneObject o = T.Create(name, parent ?? CanvasObject.Transform);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vec2(0.5f);
        // With only anchorMin given, both anchors coincide: (0, 1) alone pins the rectangle to
        // that one point instead of stretching it towards the centre.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vec2(0.5f);
        rt.Pivot = pivot ?? new Vec2(0.5f);
        rt.SizeDelta = size ?? new Vec2(100);
        rt.AnchoredPosition = pos ?? Vec2.Zero;
        return rt;
    }

    public Button Button(string name, Vec2 pos, Vec2? size = null, Transform? parent = null)
    {
        RectTransform rt = Rect(name, parent, size: size ?? new Vec2(200, 100), pos: pos);
        rt.Object.AddComponent<Image>();
        return rt.Object.AddComponent<Button>();
    }

    /// <summary>The viewport point (0 to 1, y up) of a canvas point (canvas units, origin at the centre).</summary>
    public Vec2 ViewportOf(Vec2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint) / T.Engine.Screen.Size;

    public void Down(Vec2 canvasPoint)
    {
        Pointer.Viewport = ViewportOf(canvasPoint);
        Pointer.Held = true;
        T.Step();
    }

    public void Up()
    {
        // The viewport point stays where the press left it; move Pointer.Viewport beforehand to
        // release elsewhere.
        Pointer.Held = false;
        T.Step();
    }

    public void Tap(Vec2 canvasPoint)
    {
        // Press and release each take their own frame; setting Held true and false before a single
        // step would hide the press.
        Down(canvasPoint);
        Up();
    }

    /// <summary>
    /// Also deletes the engine's data directory, so read files written there first.
    /// </summary>
    public void Dispose() => T.Dispose();
}
