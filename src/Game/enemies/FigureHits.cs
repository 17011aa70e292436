using Arcstar.Platform.Audio;
using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>What enemies and the boss share when they are hit: their hit sound and the props they drop.</summary>
internal static class FigureHits
{
    private static readonly Vec3 DropImpulse = new(-1, 0, -7);

    /// <summary>A source on the figure with "sound/hit1" or "sound/hit2", drawn at random; silent when the clip is missing.</summary>
    public static AudioSource AddHitSound(Behaviour figure)
    {
        AudioSource source = figure.Object.AddComponent<AudioSource>();
        source.Clip = figure.Engine.Content.LoadAsset<AudioClip>(
            "sound/hit" + figure.Random.Range(1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        source.Loop = false;
        return source;
    }

    /// <summary>The shield and sword fall: they move to the stage container, so they outlive the figure, and are pushed towards the hero's end.</summary>
    public static void DropProps(GameController? level, SceneObject? shield, SceneObject? sword)
    {
        SceneObject? container = level?.Flow.StageContainer;
        foreach (SceneObject? item in new[] { shield, sword })
        {
            if (!item.Exists()) continue;
            item.Transform.SetParent(container?.Transform);
            if (item.GetComponent<RigidBody>() is { } body)
            {
                body.SetKinematic(false, keepVelocity: true);
                body.AddForce(DropImpulse, ForceMode.Impulse);
            }
        }
    }
}
