using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Physics;

/// <summary>
/// Plays a few seconds of a small throwaway world on a worker thread: a trigger swept through a kinematic figure
/// that then falls apart as a ragdoll onto a floor, with contacts, joints, forces and queries. Every code path of the
/// first hit of a play is then compiled before that hit, off the main thread, instead of in the frame where it
/// happens. The world belongs to an engine of its own with its own content and log, so nothing of the game's is
/// touched and the game plays the same with or without it.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Loose bodies heaped on the floor: about as many as the busiest stage has.</summary>
    private const int HeapSize = 72;

    /// <summary>Still colliders standing around: about as many as a stage's walls, floors and props.</summary>
    private const int SceneryCount = 256;

    private static readonly Lock Gate = new();
    private static Task? _started;

    /// <summary>
    /// Starts the warm-up once per process and returns it; later calls return the same task. A failure is reported
    /// to <paramref name="log"/> as a warning: the game only loses the head start.
    /// </summary>
    public static Task Start(Logger log)
    {
        lock (Gate)
            return _started ??= Task.Run(() =>
            {
                try
                {
                    Run();
                }
                catch (Exception e)
                {
                    log.Warn($"physics warm-up failed: {e.Message}");
                }
            });
    }

    /// <summary>The warm-up's play, on the calling thread; says what it went through, for tests.</summary>
    internal static PhysicsWarmUpReport Run()
    {
        using var engine = new Engine(new EngineOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDirectory = Path.GetTempPath(),
            Seed = 1,
            Headless = true,
            Log = new Logger { Sink = null },
        });
        Scene scene = engine.Scene;
        SceneObject floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(20, 1, 20);

        var figure = Figure(scene);
        SceneObject blade = Blade(scene);
        HitCounter bladeHits = blade.AddComponent<HitCounter>();
        SceneObject crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vec3(1.5f, 3, 0);
        crate.AddComponent<BoxCollider>().Size = Vec3.One * 0.5f;
        crate.AddComponent<RigidBody>();
        HitCounter crateHits = crate.AddComponent<HitCounter>();

        // A heap as big as a stage's: the solver's loops then run as long as they do in play, so that the
        // runtime's recompiling of long-running loops happens here too rather than in the first crowded step.
        for (int i = 0; i < HeapSize; i++)
        {
            SceneObject brick = scene.CreateObject("brick");
            brick.Transform.Position = new Vec3(-6 + i % 6 * 0.45f, 0.25f + i / 36 * 0.5f, -3 + i / 6 % 6 * 0.45f);
            brick.AddComponent<BoxCollider>().Size = new Vec3(0.4f, 0.4f, 0.4f);
            brick.AddComponent<RigidBody>();
        }

        // And a stage's still scenery around them, so that the broad phase's tree walks are as long as in play.
        for (int i = 0; i < SceneryCount; i++)
        {
            SceneObject post = scene.CreateObject("post");
            post.Transform.Position = new Vec3(-12 + i % 16 * 1.6f, 0.5f, -12 + i / 16 * 1.6f);
            post.AddComponent<BoxCollider>().Size = new Vec3(0.3f, 1, 0.3f);
        }

        PhysicsWorld world = engine.GetSystem<PhysicsWorld>();
        var found = new List<Collider>();
        const float frame = 1f / 60f;
        for (int i = 0; i < 150; i++)
        {
            // The figure walks while it is kinematic and the blade sweeps through it; then it falls apart, as a hit figure does.
            if (i < 40)
                figure.Root.Transform.Position += new Vec3(-0.01f, 0, 0);
            blade.Transform.Position = new Vec3(-3 + i * 0.08f, 1.2f, 0);
            blade.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, i * 0.3f);
            if (i == 45) figure.Fall();
            if (i == 60) world.OverlapSphere(Vec3.Zero, 3, found);
            if (i == 90) figure.Chest.SetKinematic(true, keepVelocity: false);
            if (i == 100) figure.Chest.SetKinematic(false, keepVelocity: true);
            engine.Frame(frame);
        }
        foreach (Collider c in found) c.ClosestPoint(new Vec3(0, 5, 0));
        int joints = 0;
        foreach (Joint j in figure.Root.GetComponentsInChildren<Joint>()) if (j.IsConnected) joints++;
        return new PhysicsWarmUpReport(bladeHits.Triggers, crateHits.Contacts, joints, found.Count, figure.Bodies[0].Transform.Position.Y);
    }

    private static SceneObject Blade(Scene scene)
    {
        SceneObject blade = scene.CreateObject("blade");
        blade.Transform.Position = new Vec3(-3, 1.2f, 0);
        blade.Transform.LocalScale = Vec3.One * 0.9f;
        RigidBody body = blade.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        MeshCollider hull = blade.AddComponent<MeshCollider>();
        hull.Mesh = Primitives.ByName("shuriken") ?? Primitives.Box;
        hull.IsTrigger = true;
        return blade;
    }

    private static WarmFigure Figure(Scene scene)
    {
        SceneObject root = scene.CreateObject("figure");
        root.Transform.Position = new Vec3(0, 1, 0);
        CapsuleCollider whole = root.AddComponent<CapsuleCollider>();
        whole.Radius = 0.3f;
        whole.Height = 1.8f;
        whole.IsTrigger = true;
        RigidBody hips = Part(scene, root, "hips", Vec3.Zero, null);
        hips.Object.AddComponent<BoxCollider>().Size = new Vec3(0.4f, 0.3f, 0.25f);
        RigidBody chest = Part(scene, hips.Object, "chest", new Vec3(0, 0.45f, 0), hips);
        CapsuleCollider torso = chest.Object.AddComponent<CapsuleCollider>();
        torso.Radius = 0.2f;
        torso.Height = 0.6f;
        RigidBody head = Part(scene, chest.Object, "head", new Vec3(0, 0.5f, 0), chest);
        head.Object.AddComponent<SphereCollider>().Radius = 0.15f;
        RigidBody arm = Part(scene, chest.Object, "arm", new Vec3(0.35f, 0.2f, 0), null);
        HingeJoint elbow = arm.Object.AddComponent<HingeJoint>();
        elbow.ConnectedBody = chest;
        elbow.UseLimits = true;
        elbow.MinAngle = -60;
        elbow.MaxAngle = 60;
        CapsuleCollider limb = arm.Object.AddComponent<CapsuleCollider>();
        limb.Radius = 0.06f;
        limb.Height = 0.4f;
        limb.Direction = CapsuleDirection.X;
        return new WarmFigure(root, [hips, chest, head, arm], whole, chest);
    }

    private static RigidBody Part(Scene scene, SceneObject parent, string name, Vec3 at, RigidBody? joinedTo)
    {
        SceneObject o = scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        RigidBody body = o.AddComponent<RigidBody>();
        body.SetKinematic(true, keepVelocity: false);
        body.Mass = 5;
        if (joinedTo is not null)
        {
            BallSocketJoint joint = o.AddComponent<BallSocketJoint>();
            joint.ConnectedBody = joinedTo;
            joint.Axis = Vec3.UnitY;
            joint.SwingLimit = 40;
            joint.TwistMin = -20;
            joint.TwistMax = 20;
        }
        return body;
    }

    private sealed record WarmFigure(SceneObject Root, RigidBody[] Bodies, CapsuleCollider Whole, RigidBody Chest)
    {
        public void Fall()
        {
            Whole.Enabled = false;
            foreach (RigidBody b in Bodies)
            {
                b.Constraints = RigidBodyConstraints.None;
                b.SetKinematic(false, keepVelocity: true);
            }
            Bodies[0].AddForce(new Vec3(40, 20, 0), ForceMode.Impulse);
            Bodies[1].AddForceAtPosition(new Vec3(0, 0, 10), Bodies[1].Transform.Position + Vec3.UnitY * 0.2f, ForceMode.Impulse);
        }
    }

    /// <summary>Takes every physics call point, so that their delivery is compiled too.</summary>
    private sealed class HitCounter : Behaviour
    {
        public int Triggers;
        public int Contacts;

        protected internal override void OnTriggerEnter(Collider other) => Triggers++;

        protected internal override void OnTriggerStay(Collider other) => Triggers++;

        protected internal override void OnTriggerExit(Collider other) => Triggers++;

        protected internal override void OnContact(Collider other) => Contacts++;
    }
}
