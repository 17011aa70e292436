/*
 * Checks that physics components get their values from scene JSON and that a value out of range
 * stops the load with a precise message. Both tests store a scene in a ContentFixture, start an
 * engine on its root and load the scene by name. The first compares the loaded values, then runs
 * the world to see that the loaded parts really work together; the second expects a
 * ContentException and a scene left empty.
 */
using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Tests.Physics;

public class PhysicsContentTests
{
    /// <summary>
    /// The positions are chosen for the checks after the run. The floor's top is at y 0, so the
    /// crate of size 1 should settle at 0.5. The lamp has a joint without a connected body and
    /// hangs from the world. The door's position is relative to its parent, which puts it at height
    /// 1.2 with its hinge on the frame's centre.
    /// </summary>
    private const string Scene = """
        [
          { "name": "floor", "position": [0, -0.5, 0], "behaviours": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
          { "name": "crate", "position": [0, 3, 0], "behaviours": [
              { "type": "RigidBody", "Mass": 3, "Constraints": "FreezeRotation", "Drag": 0.5 },
              { "type": "BoxCollider", "Size": [1, 1, 1], "Center": [0, 0, 0] } ] },
          { "name": "log", "position": [4, 1, 0], "behaviours": [
              { "type": "CapsuleCollider", "IsTrigger": true, "Radius": 0.3, "Height": 2, "Direction": "X" } ] },
          { "name": "prop", "position": [-4, 0.5, 0], "behaviours": [
              { "type": "MeshRenderer", "Mesh": "mesh/box" }, { "type": "MeshCollider", "Enabled": false } ] },
          { "name": "lamp", "position": [0, 6, 0], "behaviours": [
              { "type": "RigidBody" }, { "type": "SphereCollider", "Radius": 0.2 },
              { "type": "BallSocketJoint", "Anchor": [0, 0.5, 0], "SwingLimit": 40, "TwistMin": -10, "TwistMax": 10 } ] },
          { "name": "frame", "position": [8, 1.2, 0], "behaviours": [ { "type": "RigidBody", "IsKinematic": true } ],
            "children": [ { "name": "door", "position": [0.5, 0, 0], "behaviours": [
              { "type": "RigidBody" }, { "type": "BoxCollider", "Size": [1, 2, 0.1] },
              { "type": "HingeJoint", "ConnectedBody": "frame", "Anchor": [-0.5, 0, 0], "Axis": [0, 1, 0], "UseLimits": true, "MinAngle": -30, "MaxAngle": 30 } ] } ] }
        ]
        """;

    [Fact]
    public void Bodies_colliders_and_joints_take_their_values_from_a_scene()
    {
        // Disposal runs in reverse order, so the engine is gone before the content it reads from.
        using var c = new ContentFixture().Scene("s", Scene);
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("s");
        RigidBody crate = t.Scene.Find("crate")!.GetComponent<RigidBody>()!;
        Assert.Equal((3f, RigidBodyConstraints.FreezeRotation, 0.5f), (crate.Mass, crate.Constraints, crate.Drag));
        CapsuleCollider log = t.Scene.Find("log")!.GetComponent<CapsuleCollider>()!;
        Assert.Equal((true, CapsuleDirection.X), (log.IsTrigger, log.Direction));
        MeshCollider prop = t.Scene.Find("prop")!.GetComponent<MeshCollider>()!;
        Assert.False(prop.Enabled);
        // The collider names no mesh and is disabled, yet still reports the one its renderer
        // loaded as mesh/box.
        Assert.Same(Primitives.Box, prop.SourceMesh);
        SceneObject door = t.Scene.Find("frame/door")!;
        // The JSON holds only the name of the frame; loading must have turned it into that
        // object's RigidBody.
        Assert.Same(t.Scene.Find("frame")!.GetComponent<RigidBody>(), door.GetComponent<HingeJoint>()!.ConnectedBody);

        // Two seconds, enough for the crate to fall 2.5 units and settle in spite of its drag.
        t.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(t.Scene.Find("lamp")!.GetComponent<BallSocketJoint>()!.IsConnected);
        Assert.InRange(t.Scene.Find("lamp")!.Transform.Position.Y, 5.9f, 6.1f);
        // The door is subject to gravity, so staying near 1.2 means the hinge holds it to the
        // kinematic frame.
        Assert.InRange(door.Transform.Position.Y, 1.15f, 1.25f);
        // The disabled mesh collider is not in the world until enabled.
        PhysicsWorld world = t.Engine.GetSystem<PhysicsWorld>();
        Assert.Empty(world.OverlapSphere(new Vec3(-4, 0.5f, 0), 0.3f));
        prop.Enabled = true;
        // No step runs between enabling and the query: the collider must be in the world at once.
        Assert.Equal([prop], world.OverlapSphere(new Vec3(-4, 0.5f, 0), 0.3f));
    }

    /// <summary>
    /// Each row pairs a behaviour with the message it must cause. The mass row tests the bound
    /// itself, since 0 is refused for a mass while a radius may be 0.
    /// </summary>
    public static TheoryData<string, string> BrokenValues => new()
    {
        { """{ "type": "SphereCollider", "Radius": -1 }""", "object 'A', SphereCollider.Radius: Radius must be a finite number of at least 0." },
        { """{ "type": "BoxCollider", "Size": [1, -2, 1] }""", "object 'A', BoxCollider.Size: Size must not be negative." },
        { """{ "type": "RigidBody", "Mass": 0 }""", "object 'A', RigidBody.Mass: Mass must be a finite number above 0." },
        { """{ "type": "BallSocketJoint", "SwingLimit": 200 }""", "object 'A', BallSocketJoint.SwingLimit: SwingLimit must be from 0.1 to 180 degrees." },
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_refused_value_names_the_file_the_object_and_the_field(string behaviour, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        using var c = new ContentFixture().Scene("s", $$"""[ { "name": "A", "behaviours": [ {{behaviour}} ] } ]""");
        using var t = new TestEngine(c.Root);
        ContentException e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("s"));
        Assert.Contains("scenes/s.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A refused scene must leave nothing behind, not even the object whose behaviour failed.
        Assert.Empty(t.Scene.Roots);
    }
}
