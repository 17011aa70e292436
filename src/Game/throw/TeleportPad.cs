using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>
/// One of a pair of teleport pads, on the pad's "props": a shuriken that enters its catch sphere comes out of the
/// partner pad and flies off in a straight line along the partner's arrow. The partner rests for a second, so the
/// shuriken does not come straight back.
/// </summary>
public sealed class TeleportPad : Behaviour
{
    private const float RestSeconds = 1f;
    public const string NoPartnerMessage = "Не указан второй телепорт!!!";

    /// <summary>How long the straight flight of a shuriken coming out of this pad lasts, and its speed factor.</summary>
    public float FlightSeconds = 3f;
    public float Speed = 2f;

    /// <summary>The catch sphere's radius as the aim path tests it.</summary>
    public float Radius = 0.5f;

    /// <summary>The partner pad's root, out of which the shuriken comes.</summary>
    public SceneObject? Partner;

    private bool _disabled;

    public bool IsDisabled => _disabled;

    protected override void OnStart()
    {
        if (Partner is null) Engine.Log.Warn($"{Object.Path}: {NoPartnerMessage}");
    }

    /// <summary>Rests the pad for a second. Nothing in the game calls it.</summary>
    public void Disable()
    {
        _disabled = true;
        StartRoutine(Enable());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_disabled || !other.Object.Name.Contains(SceneNames.ShurikenBody, StringComparison.Ordinal)) return;
        SceneObject? partnerProps = Partner?.FindChild(SceneNames.PadProps);
        if (partnerProps?.GetComponent<TeleportPad>() is not { } partner)
        {
            Engine.Log.Warn($"{Object.Path}: the partner pad has no \"{SceneNames.PadProps}\" with a teleport pad; the shuriken passes through");
            return;
        }
        partner.Disable();
        other.Object.GetComponent<Shuriken>()?.SetTeleport(partnerProps);
    }

    private IEnumerator<Wait> Enable()
    {
        yield return Wait.Seconds(RestSeconds);
        _disabled = false;
    }
}
