using Arcstar.Platform.Physics;

namespace Arcstar.Game;

/// <summary>A body-fall sound when its body hits something, at most once every 2 s.</summary>
public sealed class SoundCollision : Behaviour
{
    private const float Quiet = 2f;
    private GameController? _gc;
    private bool _isPlay;

    protected override void OnStart() => _gc = GameController.Of(Scene);

    protected override void OnContact(Collider other)
    {
        string name = other.Object.Name;
        if (name == "shuriken" || name.Contains("mixamorig", StringComparison.Ordinal) || _isPlay)
            return;
        _gc?.playSound("BodyFall_" + Random.Range(1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f);
        _isPlay = true;
        StartRoutine(canPlayAgain());

        IEnumerator<Wait> canPlayAgain()
        {
            yield return Wait.Seconds(Quiet);
            _isPlay = false;
        }
    }
}
