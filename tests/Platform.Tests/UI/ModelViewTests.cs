/*
 * Checks which renderers and effects a ModelView takes for itself and when its Signature changes.
 * ModelViews answers whether some view claims an object, which keeps it out of the 3D scene, while
 * Shows tells which view has it. Changes to the hierarchy or to a renderer are read only after a
 * step, in which the views gather what is below them.
 */
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Tests.UI;

/// <summary>What a model view shows, which the 3D scene then leaves out, and when its picture is out of date.</summary>
public class ModelViewTests
{
    /// <summary>
    /// A null parent puts the box at the root of the scene, where no view is above it.
    /// </summary>
    private static MeshRenderer Box(UIFixture f, string name, Transform? parent)
    {
        MeshRenderer r = f.T.Create(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        return r;
    }

    [Fact]
    public void A_view_shows_what_is_below_it_down_to_a_nested_view_and_the_scene_gets_back_what_leaves_it()
    {
        using var f = new UIFixture();
        ModelView outer = f.Rect("outer").Object.AddComponent<ModelView>();
        MeshRenderer figure = Box(f, "figure", outer.Transform);
        ParticleEffect sparks = f.T.Create("sparks", figure.Transform).AddComponent<ParticleEffect>();
        ModelView inner = f.Rect("inner", outer.Transform).Object.AddComponent<ModelView>();
        MeshRenderer portrait = Box(f, "portrait", inner.Transform);
        MeshRenderer scenery = Box(f, "scenery", null);
        f.T.Step();

        ModelViews views = f.T.Engine.GetSystem<ModelViews>();
        // The particle effect hangs below the figure, not directly below the view, so the whole
        // subtree has to be searched. The portrait is nearer to the inner view and belongs to that
        // one alone.
        Assert.True(outer.Shows(figure) && outer.Shows(sparks) && !outer.Shows(portrait));
        Assert.True(inner.Shows(portrait) && !inner.Shows(figure));
        Assert.True(views.Claims(figure) && views.Claims(sparks) && views.Claims(portrait));
        Assert.False(views.Claims(scenery));

        // The sparks go along as a child of the figure, so moving one object takes both out of the
        // view.
        figure.Transform.SetParent(null);
        inner.Enabled = false;
        f.T.Step();
        Assert.False(views.Claims(figure) || views.Claims(sparks));
        // With the inner view off, its objects are the outer view's.
        Assert.True(outer.Shows(portrait));
    }

    [Fact]
    public void The_picture_is_out_of_date_when_something_below_the_view_changes_but_not_when_the_view_itself_moves()
    {
        using var f = new UIFixture();
        RectTransform rect = f.Rect("view");
        ModelView view = rect.Object.AddComponent<ModelView>();
        SceneObject pivot = f.T.Create("pivot", rect.Transform);
        MeshRenderer box = Box(f, "box", pivot.Transform);
        f.T.Step();
        // The reference value for the rest of the test: equal means the picture can be kept,
        // different means it must be drawn again.
        int still = view.Signature;

        rect.AnchoredPosition = new Vec2(300, -500);
        f.T.Step();
        Assert.Equal(still, view.Signature);
        Assert.False(view.Animated);

        // Each change has an undo that restores the starting state exactly. The signature must
        // then return to its first value, so it has to follow from the present state; a counter of
        // changes would fail.
        var changes = new (string What, Action Change, Action Undo)[]
        {
            ("a turn above the renderer", () => pivot.Transform.LocalEulerAngles = new Vec3(0, 30, 0), () => pivot.Transform.LocalRotation = Quat.Identity),
            ("the renderer's move", () => box.Transform.LocalPosition = new Vec3(0, 0.5f, 0), () => box.Transform.LocalPosition = Vec3.Zero),
            ("its colour", () => box.Color = new Rgba(0.2f, 0.2f, 0.2f), () => box.Color = Rgba.White),
            ("its mesh", () => box.Mesh = Primitives.Sphere, () => box.Mesh = Primitives.Box),
            ("its hiding", () => box.Enabled = false, () => box.Enabled = true),
        };
        // Undoing each change before the next keeps the cases apart, so a failure points to the
        // one named in the message.
        foreach ((string what, Action change, Action undo) in changes)
        {
            change();
            f.T.Step();
            Assert.True(view.Signature != still, what);
            undo();
            f.T.Step();
            Assert.True(view.Signature == still, what + ", undone");
        }
    }
}
