using System.Globalization;
using System.Text;
using Arcstar.Game;
using Arcstar.Platform.Input;

namespace Arcstar.Solver;

/// <summary>
/// Plays a list of throws as a player would: waits until the hero may throw, waits the throw's own wait, presses the
/// pointer, holds it and lets go. Every press and release is written down as an input-script line at the time it
/// took effect, so the script replays the play exactly with --input. A press the hero did not take (it was not
/// ready after all) is tried again, a few times.
/// </summary>
internal sealed class ThrowInput(Engine engine, IReadOnlyList<Throw> throws) : IInputSource
{
    /// <summary>Low on the screen, clear of the HUD; the height does not bend the path.</summary>
    public const float PointerY = 0.3f;

    /// <summary>How long the pointer is held: long enough for the hero to take its aim.</summary>
    public const float HoldSeconds = 0.3f;

    private const int MaxTries = 3;
    private const int FramesToTakeThrow = 3;

    private readonly StringBuilder _script = new();
    private State _state = State.WaitingForHero;
    private double _pressAt;
    private double _releaseAt;
    private int _framesSinceRelease;
    private int _tries;
    private bool _held;
    private Vec2 _position = new(0.5f, PointerY);

    private enum State { WaitingForHero, Waiting, Holding, Released, Done }

    /// <summary>The throws to play, in order.</summary>
    public IReadOnlyList<Throw> Throws => throws;

    /// <summary>How many of the throws the hero has taken.</summary>
    public int ThrowsTaken { get; private set; }

    /// <summary>A throw the hero would not take, however often pressed.</summary>
    public bool Refused { get; private set; }

    /// <summary>The presses and releases so far, as an input script.</summary>
    public string Script => _script.ToString();

    public void Poll(InputState input, double realTime)
    {
        GameController? level = GameController.Of(engine.Scene);
        HeroController? hero = level?.Hero;
        switch (_state)
        {
            case State.WaitingForHero when ThrowsTaken < throws.Count && CanThrow(level):
                _pressAt = realTime + throws[ThrowsTaken].Wait;
                _state = State.Waiting;
                break;
            case State.Waiting when realTime >= _pressAt - 1e-9:
                _held = true;
                _position = new Vec2(throws[ThrowsTaken].PointerX, PointerY);
                Write(realTime, $"down {Number(_position.X)} {Number(PointerY)}");
                _releaseAt = realTime + HoldSeconds;
                _state = State.Holding;
                break;
            case State.Holding when realTime >= _releaseAt - 1e-9:
                _held = false;
                Write(realTime, "up");
                _framesSinceRelease = 0;
                _state = State.Released;
                break;
            case State.Released:
                if (hero is { HasThrown: true })
                {
                    ThrowsTaken++;
                    _tries = 0;
                    _state = ThrowsTaken < throws.Count ? State.WaitingForHero : State.Done;
                }
                else if (++_framesSinceRelease >= FramesToTakeThrow)
                {
                    Refused = ++_tries >= MaxTries;
                    _state = Refused ? State.Done : State.WaitingForHero;
                }
                break;
        }
        input.SetPointer(_held, _position);
    }

    /// <summary>The hero may take the next throw: it is ready, has not thrown or lost, and no boss is walking.</summary>
    internal static bool CanThrow(GameController? level)
    {
        if (level?.Hero is not { IsReady: true, HasThrown: false, HasLost: false } hero || !hero.Object.ActiveInHierarchy) return false;
        return level.Boss is not { WalkOrdered: true };
    }

    /// <summary>
    /// A script time at or just before the frame's, so that a replay applies the command in the same frame (a script
    /// command takes effect in the first frame at or after its time).
    /// </summary>
    private void Write(double realTime, string command) =>
        _script.Append(Number(Math.Floor(realTime * 1000) / 1000)).Append(' ').Append(command).Append('\n');

    internal static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
