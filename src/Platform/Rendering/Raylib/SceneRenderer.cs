using Raylib_cs;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// Draws the 3D scene through the main camera: the sky gradient, then every enabled mesh renderer, lit.
/// The projection shows world +x on the right; since that mirrors the picture, the front faces are the clockwise ones.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private Material _material;

    public SceneRenderer()
    {
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public void Draw(Engine engine)
    {
        RenderWorld world = engine.GetSystem<RenderWorld>();
        Camera? camera = world.MainCamera;
        RenderSettings? settings = world.Settings;
        int w = engine.Screen.Width, h = engine.Screen.Height;

        Rgba top = settings?.SkyTop ?? camera?.Background ?? new Rgba(0.4f, 0.6f, 0.9f);
        Rgba horizon = settings?.SkyHorizon ?? top;
        Raylib_cs.Raylib.ClearBackground(Convert.ToColor(horizon));
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, w, h, Convert.ToColor(top), Convert.ToColor(horizon));
        if (camera is null)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Convert.ToRaylib(camera.ProjectionMatrix(engine.Screen.Aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixModelView(Convert.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        DirectionalLight? light = world.Lights.Count > 0 ? world.Lights[0] : null;
        Vec3 lightDir = light?.Direction ?? Vec3.Normalize(new Vec3(-0.4f, -1f, 0.6f));
        Rgba lightColor = light is null ? new Rgba(0.9f, 0.9f, 0.85f) : light.Color * light.Intensity;
        Rgba ambient = settings?.Ambient ?? new Rgba(0.45f, 0.48f, 0.55f);
        Rgba fog = settings?.FogColor ?? horizon;
        var fogRange = new Vec2(settings?.FogStart ?? 0, settings?.FogEnd ?? 0);
        _shader.SetScene(lightDir, lightColor, ambient, camera.Transform.Position, fog, fogRange);

        foreach (MeshRenderer r in world.Renderers)
        {
            if (r.Mesh is null) continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToColor(r.Color);
            _shader.SetEmission(r.Emission);
            Raylib_cs.Raylib.DrawMesh(_meshes.Get(r.Mesh), _material, Convert.ToRaylib(r.Transform.LocalToWorld));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
