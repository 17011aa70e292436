/*
 * Builds a fixed stage in code, runs it through the engine in a real window, then has a bare loop
 * redraw what the engine's last frame drew and compares the frame times. Run drives the sequence:
 * the stage is filled before the first frame, and an engine frame must have been drawn before the
 * bare loop can be captured. BuildStage makes the scene with the helpers Template and Static.
 * Results go out as readable lines followed by one JSON line.
 */
using Arcstar.Bench.Raylib;
using Arcstar.Galleries;
using Arcstar.Platform.Content;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Bench;

/// <summary>
/// A stage drawn in a real 540 × 960 window with the frame rate uncapped: 30 animated mannequins, 10 running effects,
/// 2 trails, an aim line, merged static props and shadows, through the whole engine frame; and, in the same window and
/// run, the same meshes drawn by a bare raylib loop without the component layer. The two are measured in alternating
/// blocks so that a busy machine slows both alike.
/// </summary>
public static class RenderBench
{
    private const int Width = 540, Height = 960;
    private const int Figures = 30, Effects = 10;
    private const int WarmupFrames = 120;
    private const int Blocks = 12, BlockFrames = 50;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Taken in turn by figure index. The six names match the six figures in a row, so each column
    /// shows one model; a name containing "hero" also decides which motion the figure gets.
    /// </summary>
    private static readonly string[] Models = ["models/hero", "models/enemy", "models/hero_2", "models/enemy_shield", "models/hero_3", "models/civilian"];
    private static readonly string[] LoopingEffects = ["VFX/Hand/Fire", "VFX/Win/Stage", "VFX/Smoke/Smoke_bomb", "VFX/Win/Confetti", "VFX/Hand/Fire"];

    public static int Run(TextWriter output, TextWriter error)
    {
        if (!Platform.Hosting.Raylib.WindowHost.DisplayAvailable)
        {
            error.WriteLine("bench render: no display to open a window on (run under xvfb-run)");
            return 1;
        }
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var engine = new Engine(new EngineOptions { ContentRoot = content, DataDirectory = Path.GetTempPath(), Seed = 1, ScreenWidth = Width, ScreenHeight = Height });
        engine.Scene.SetIdentity("bench render");
        BuildStage(engine);

        // Locals declared with using are disposed in reverse order: the bare loop first, then the
        // window with its renderer, and the engine last.
        using var window = new RenderBenchWindow(Width, Height);
        window.Attach(engine);
        // The renderer creates its scene renderer in the first of these frames; until then the
        // draw count reads 0 and CaptureBare throws.
        for (int i = 0; i < WarmupFrames; i++) engine.Frame(Dt);
        // Read from the last warm-up frame, so the report shows one frame's count, not an average
        // over the timed ones.
        int drawCalls = window.DrawCalls;
        // The counter runs on from the first frame, so the warm-up's passes are subtracted after
        // the timed blocks.
        int shadowPassesBefore = window.ShadowPasses;
        using BareRenderLoop bare = window.CaptureBare(engine);
        // The lambda below shares this clock, so the bare loop's time runs on from its 60 warm-up
        // frames into the timed blocks without a jump.
        float bareTime = 0;
        for (int i = 0; i < WarmupFrames / 2; i++) window.BareFrame(bare, bareTime += Dt);

        var layer = new double[Blocks * BlockFrames];
        var bareTimes = new double[Blocks * BlockFrames];
        long allocated = 0;
        // Both delegates are made once, before timing starts, so creating them adds nothing to the
        // bytes counted.
        Action engineFrame = () => engine.Frame(Dt), bareFrame = () => window.BareFrame(bare, bareTime += Dt);
        for (int b = 0; b < Blocks; b++)
        {
            // Each block fills its own slice: block 11 writes samples 550 to 599 of 600. Only the
            // engine's allocation figure is summed; the bare loop's is dropped.
            allocated += BenchClock.TimeEach(engineFrame, layer.AsSpan(b * BlockFrames, BlockFrames));
            BenchClock.TimeEach(bareFrame, bareTimes.AsSpan(b * BlockFrames, BlockFrames));
        }

        int shadowPasses = window.ShadowPasses - shadowPassesBefore;
        double mean = BenchStats.Mean(layer), p99 = BenchStats.Percentile(layer, 99);
        double bareMean = BenchStats.Mean(bareTimes), bareP99 = BenchStats.Percentile(bareTimes, 99);
        // Times are in milliseconds: a mean of 2 ms gives 500 fps, and against a bare mean of 1.6
        // ms a ratio of 1.25.
        double fps = 1000.0 / mean, ratio = mean / bareMean;
        double perFrame = (double)allocated / layer.Length;
        // May be null, in which case the shadow details print as blanks.
        RenderSettings? settings = engine.GetSystem<RenderWorld>().Settings;
        output.WriteLine($"render benchmark: {Width} x {Height} window, {Figures} animated mannequins, {Effects} effects, 2 trails, 1 line, " +
                         $"shadows ({settings?.ShadowMapSize}² map for props, {settings?.FigureShadows.ToString().ToLowerInvariant()} shadows under figures); {layer.Length} frames each");
        output.WriteLine($"  engine layer  mean {BenchStats.F(mean, 3)} ms  p99 {BenchStats.F(p99, 3)} ms  {BenchStats.F(fps, 1)} fps  ({drawCalls} draw calls a frame, shadow map redrawn in {shadowPasses} of {layer.Length} frames)");
        output.WriteLine($"  bare raylib   mean {BenchStats.F(bareMean, 3)} ms  p99 {BenchStats.F(bareP99, 3)} ms  {BenchStats.F(1000.0 / bareMean, 1)} fps  ({bare.Figures} figures, {bare.Solids} solid meshes)");
        output.WriteLine($"  ratio         {BenchStats.F(ratio, 3)} (engine layer over bare loop)");
        output.WriteLine($"  allocated     {BenchStats.F(perFrame, 1)} bytes per frame");
        output.WriteLine($"{{\"bench\":\"render\",\"fps\":{BenchStats.F(fps, 1)},\"mean_ms\":{BenchStats.F(mean)},\"p99_ms\":{BenchStats.F(p99)},\"bare_mean_ms\":{BenchStats.F(bareMean)},\"ratio\":{BenchStats.F(ratio, 3)},\"alloc_bytes_per_frame\":{BenchStats.F(perFrame, 1)}}}");
        return 0;
    }

    /// <summary>Stage 1 of a level as the game frames it: camera, sun, floor, merged props, figures, effects, trails and the aim line.</summary>
    private static void BuildStage(Engine engine)
    {
        Scene scene = engine.Scene;
        ContentStore store = engine.Content;
        SceneObject cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.SetPositionAndRotation(new Vec3(3, 11, 11), MathX.Euler(34, 0, 0));
        cam.AddComponent<Camera>().FieldOfView = 60;
        scene.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.LocalRotation = MathX.Euler(50, -35, 0);
        RenderSettings look = scene.CreateObject("Look").AddComponent<RenderSettings>();
        look.FogStart = 40;
        look.FogEnd = 90;

        // The floor is the one static piece whose shadow casting is switched off, through the
        // renderer that Static returns.
        Static(scene, "floor", Primitives.Plane, new Vec3(3, 0, 32), new Vec3(1.6f, 1, 4.4f), new Rgba(0.6f, 0.8f, 0.42f)).CastShadows = false;
        for (int i = 0; i < 8; i++)
        {
            Static(scene, "fence", PropMeshes.ByName("fence")!, new Vec3(-4 + i * 2.1f, 0, 50), Vec3.One, Rgba.White);
            Static(scene, "crate", PropMeshes.ByName("crate")!, new Vec3(-3.5f + (i % 2) * 13, 0, 16 + i * 4), Vec3.One, Rgba.White);
            Static(scene, "barrel", PropMeshes.ByName("barrel")!, new Vec3(-2.5f + (i % 2) * 11, 0, 18 + i * 4), Vec3.One, Rgba.White);
        }

        for (int i = 0; i < Figures; i++)
        {
            // Thirty figures make five rows of six; figure 29 lands in row 4, column 5, at x 7.5
            // and z 36.6.
            int row = i / 6, col = i % 6;
            string model = Models[i % Models.Length];
            SceneObject figure = scene.Instantiate(Template(store, model), new Vec3(-1.5f + col * 1.8f, 0, 19 + row * 4.4f), MathX.Euler(0, 180, 0));
            if (model.Contains("hero", StringComparison.Ordinal))
            {
                AnimatorDriver driver = figure.AddComponent<AnimatorDriver>();
                driver.Period = 5;
                // The driver's clock starts at minus this offset, so figure 2 begins its first
                // cycle 0.74 s late and the heroes do not move in unison.
                driver.Offset = i * 0.37f;
                // Keep these in order of time, because the driver stops at the first step not yet
                // due. The two steps at 1.8 s run in the same update, clearing the bool before the
                // trigger is set.
                driver.Steps =
                [
                    new AnimatorStep { At = 0.5f, Bool = "readyAttack", Value = true },
                    new AnimatorStep { At = 1.8f, Bool = "readyAttack", Value = false },
                    new AnimatorStep { At = 1.8f, Trigger = i % 2 == 0 ? "right" : "left" },
                ];
            }
            else
            {
                // At this speed a crossing takes about 1.36 s, followed by a 1.5 s pause. The
                // pacer sets the figure's rotation itself, replacing the one given at
                // instantiation.
                Pacer pacer = figure.AddComponent<Pacer>();
                pacer.Distance = 1.5f;
                pacer.Speed = 1.1f;
                pacer.Pause = 1.5f;
            }
        }

        for (int i = 0; i < Effects; i++)
        {
            SceneObject fx = scene.Instantiate(Template(store, LoopingEffects[i % LoopingEffects.Length]), new Vec3(-2 + (i % 5) * 2.6f, 0.6f, 24 + (i / 5) * 12), Quat.Identity);
            // Child effects are changed as well as the root, so that no part of an effect runs out
            // and lightens the load during the measurement.
            foreach (ParticleEffect e in fx.GetComponentsInChildren<ParticleEffect>())
            {
                e.Looping = true;
                e.WhenDone = EffectEnd.None;
            }
            fx.GetComponent<ParticleEffect>()?.Play();
        }

        foreach ((string trail, float x) in new[] { ("VFX/Trails/Stars", 0f), ("VFX/Trails/Rainbow", 6f) })
        {
            SceneObject mover = scene.CreateObject("mover");
            // Set before the orbit starts, because Orbit takes its centre from the local position
            // at that moment.
            mover.Transform.LocalPosition = new Vec3(x, 0.8f, 28);
            Orbit orbit = mover.AddComponent<Orbit>();
            orbit.Radius = new Vec2(2.2f, 3f);
            orbit.Speed = 0.5f;
            SceneObject star = scene.CreateObject("shuriken", mover.Transform);
            star.Transform.LocalScale = new Vec3(0.5f);
            star.AddComponent<MeshRenderer>().Mesh = PropMeshes.ByName("shuriken");
            // Parented to the mover, not to the star, so the trail follows the orbit without
            // taking on the star's half scale.
            scene.Instantiate(Template(store, trail), mover.Transform);
        }

        SceneObject aim = scene.CreateObject("aim line");
        aim.Transform.LocalPosition = new Vec3(3, 0.8f, 14);
        LineRenderer line = aim.AddComponent<LineRenderer>();
        line.Style = LineStyle.Dashed;
        line.StartWidth = line.EndWidth = 0.2f;
        // Needs the line renderer on the same object, which it looks up on start. It then rewrites
        // all 70 points on each update, so the line's shape keeps changing while frames are timed.
        AimLine curve = aim.AddComponent<AimLine>();
        curve.End = new Vec3(0, 0, 34);
        curve.Bend = 5;
        curve.Points = 70;
    }

    /// <summary>
    /// Throws on a missing template, so that the benchmark stops instead of timing an emptier
    /// stage.
    /// </summary>
    private static Template Template(ContentStore store, string path) =>
        store.LoadTemplate(path) ?? throw new InvalidOperationException($"the benchmark needs the template '{path}' in the content folder");

    private static MeshRenderer Static(Scene scene, string name, Mesh mesh, Vec3 at, Vec3 scale, Rgba colour)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        r.Static = true;
        return r;
    }
}
