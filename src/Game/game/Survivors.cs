using Arcstar.Platform.Content;

namespace Arcstar.Game;

/// <summary>
/// Makes the objects that live for the whole run (the music player, the advert pacer) the first time a scene with it starts, so that a
/// level started directly has them just as one reached from the start-up scene does. Later scenes find them alive
/// and leave them be.
/// </summary>
public sealed class Survivors : Behaviour
{
    public Template?[] Templates = [];

    protected override void OnCreate()
    {
        foreach (Template? t in Templates)
        {
            if (t is null) continue;
            bool alive = false;
            foreach (SceneObject root in Scene.Roots)
                if (root.KeptAcrossLoads && !root.IsDestroyed && root.Name == t.RootName) alive = true;
            if (alive) continue;
            SceneObject made = Scene.Instantiate(t);
            Scene.KeepAcrossLoads(made);
        }
    }
}
