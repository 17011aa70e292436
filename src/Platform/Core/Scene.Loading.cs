using Arcstar.Platform.Content;

namespace Arcstar.Platform.Core;

public sealed partial class Scene
{
    private string? _requestedScene;
    private SceneLoadOperation? _asyncLoad;

    /// <summary>The background load under way, from <see cref="LoadSceneAsync"/> until its switch; null when none is.</summary>
    public SceneLoadOperation? PendingLoad => _asyncLoad;

    /// <summary>
    /// While set, a scene asked for by <see cref="LoadScene(string)"/> is not switched to: it waits in
    /// <see cref="RequestedScene"/>. A tool that plays one scene per engine (the soak) ends the play there, before the
    /// next scene is built and its creation saves over the progress the next play starts from.
    /// </summary>
    public bool HoldRequestedLoads { get; set; }

    /// <summary>The scene asked for and not yet switched to; null when none is.</summary>
    public string? RequestedScene => _requestedScene;

    /// <summary>True when a scene file of this name exists.</summary>
    public bool Exists(string name) => Engine.Content.SceneExists(name);

    /// <summary>Builds an instance of a template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null) =>
        ContentBuilder.Instantiate(this, template, parent, position, rotation, worldSpace: true);

    /// <summary>Builds an instance of a template with its own local pose, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        ContentBuilder.Instantiate(this, template, parent, null, null, worldSpace: false);

    /// <summary>Replaces the running scene at the end of this frame. Throws when no such scene exists.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
            throw new ArgumentException($"There is no scene '{name}'.", nameof(name));
        _requestedScene = name;
    }

    /// <summary>Loads the scene at a place of the scene catalogue at the end of this frame.</summary>
    public void LoadScene(int buildIndex) =>
        LoadScene(Engine.Content.Catalogue.NameAt(buildIndex)
            ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"The scene catalogue has no scene {buildIndex}."));

    /// <summary>
    /// Loads a scene in the background: its content is read and checked over the next frames while
    /// <see cref="SceneLoadOperation.Progress"/> climbs to 0.9, then the engine switches to it on its own. Without a
    /// window (headless, tests) the frame that asked reads it and the next switches, so that a run is the same however
    /// fast the machine is; drawn in a window, it is read on a worker thread while the frames go on, and the switch
    /// comes the frame after it is read.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Exists(name))
            throw new ArgumentException($"There is no scene '{name}'.", nameof(name));
        _asyncLoad = new SceneLoadOperation(name);
        if (Engine.Renderer is not null)
        {
            ContentStore content = Engine.Content;
            _asyncLoad.Reading = Task.Run(() => content.LoadSceneDescription(name));
        }
        return _asyncLoad;
    }

    /// <summary>Step 8, after destructions: advances a background load and performs a requested switch.</summary>
    internal void ProcessSceneLoad()
    {
        if (_asyncLoad is { } op)
        {
            if (op.Stage == 0)
            {
                if (op.Reading is null)
                {
                    // This frame reads and checks the scene and everything it uses; the switch happens a frame later.
                    Engine.Content.LoadSceneDescription(op.SceneName);
                    op.Stage = 1;
                    op.Progress = 0.9f;
                }
                else if (op.Reading.IsCompleted)
                {
                    // A scene that could not be read fails here, on the main thread, as a read in the frame would.
                    op.Reading.GetAwaiter().GetResult();
                    op.Stage = 1;
                    op.Progress = 0.9f;
                }
            }
            else
            {
                _asyncLoad = null;
                _requestedScene = op.SceneName;
                op.Switched = true;
            }
        }
        if (_requestedScene is { } name && !HoldRequestedLoads)
        {
            _requestedScene = null;
            SwitchTo(name);
        }
    }

    /// <summary>Replaces every object that is not kept across loads with the objects of the named scene, now.</summary>
    internal void SwitchTo(string name)
    {
        SceneDescription description = Engine.Content.LoadSceneDescription(name)
            ?? throw new ArgumentException($"There is no scene '{name}'.", nameof(name));
        Engine.NotifySceneUnloading();
        DropSpares();
        foreach (SceneObject root in _roots.ToArray())
            if (!root.KeptAcrossLoads)
                DestroyNow(root);
        Name = name;
        BuildIndex = Engine.Content.Catalogue.IndexOf(name);
        ContentBuilder.BuildScene(this, description);
        Engine.NotifySceneLoaded();
    }
}

/// <summary>The state of a background scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>From 0 to 0.9 while loading; 1 once the scene has been switched to.</summary>
    public float Progress
    {
        get => Switched ? 1f : _progress;
        internal set => _progress = value;
    }

    public bool IsDone => Switched;

    internal int Stage;
    internal bool Switched;

    /// <summary>The read on a worker thread, in a window; null when the frame reads the scene itself.</summary>
    internal Task<SceneDescription?>? Reading;
    private float _progress;
}
