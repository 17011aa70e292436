namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// Told every draw of a window frame, for the level benchmark: its bare loop draws the same frames again without the
/// component layer. Meshes, spans and renderers belong to the caller and change after the call; copy what must last.
/// A renderer without a recorder pays one null test a draw.
/// </summary>
internal interface IDrawRecorder
{
    /// <summary>The 3D scene of a frame is about to be drawn.</summary>
    void BeginScene();

    /// <summary>The frame's view, light, sky and shadow set-up, once its draws have been told.</summary>
    void SceneView(in RecordedView view);

    /// <summary>
    /// A shadow pass begins and its casters follow: the still casters into their own map (<paramref name="still"/>),
    /// or the moving ones into the sampled map over a copy of the still one.
    /// </summary>
    void ShadowPass(bool still);

    /// <summary>A caster drawn into the shadow map: a rigid mesh at <paramref name="model"/>, or a figure by its bones (already transposed).</summary>
    void ShadowCaster(Mesh mesh, in Matrix4x4 model, ReadOnlySpan<Matrix4x4> transposedBones);

    /// <summary>A lit rigid mesh; <paramref name="floats"/> has the named floats the shader is given, when any.</summary>
    void Solid(Mesh mesh, in Matrix4x4 model, Rgba tint, Rgba emission, bool unlit, bool receivesShadows, bool blended, Renderer? floats);

    /// <summary>A lit figure by its bone matrices (already transposed).</summary>
    void Skinned(Mesh mesh, ReadOnlySpan<Matrix4x4> transposedBones, Rgba tint, bool receivesShadows);

    /// <summary>A mesh in the bar shader.</summary>
    void Bar(Mesh mesh, in Matrix4x4 model, Rgba tint, Renderer floats);

    /// <summary>A batch of camera-facing geometry.</summary>
    void Sprites(DynamicMesh mesh, uint texture, bool additive, bool onTop);

    /// <summary>The UI begins, in window pixels.</summary>
    void BeginUi(int width, int height);

    /// <summary>Clips the UI to a window rectangle (top-left origin); a negative width ends the clip.</summary>
    void UiClip(int x, int y, int width, int height);

    /// <summary>A run of UI quads with one texture and colour (RGBA bytes); its vertices follow, four a quad.</summary>
    void UiQuads(uint texture, uint colour);

    void UiVertex(float x, float y, float u, float v);
}
