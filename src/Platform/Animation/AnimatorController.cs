using System.Globalization;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Animation;

public enum AnimatorParameterType { Bool, Trigger, Int }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int Default);

public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed);

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less, GreaterOrEqual, LessOrEqual }

/// <summary>A test of one parameter: a bool or trigger is set (If) or not (IfNot); an integer compares with a threshold.</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, int Threshold);

/// <summary>
/// A move from one state (or from any state, <see cref="From"/> = −1) to another once all conditions hold and, if given,
/// the source clip has played <see cref="ExitTime"/> of its length; the pose cross-fades over <see cref="Fade"/> seconds.
/// </summary>
public sealed record AnimatorTransition(int From, int To, AnimatorCondition[] Conditions, float Fade, float? ExitTime);

/// <summary>
/// The states, parameters and transitions of an <see cref="Animator"/>, as content ("models/anim/hero"):
/// <code>
/// { "parameters": { "readyAttack": "bool", "left": "trigger", "hits": "int" },
///   "default": "idle",
///   "states": { "idle": { "clip": "models/anim/hero/idle" }, "left": { "clip": "models/anim/hero/left", "speed": 1.2 } },
///   "transitions": [
///     { "from": ["idle", "ready"], "to": "left", "when": ["left"], "fade": 0.1 },
///     { "from": "left", "to": "idle", "exitTime": 1, "fade": 0.2 },
///     { "from": "any", "to": "dead", "when": ["dead"] },
///     { "from": "idle", "to": "hurt", "when": ["hits >= 2", "!readyAttack"] } ] }
/// </code>
/// Transitions are tried in order, those from any state first; the first that holds is taken, and the triggers it
/// tests are used up. A transition from any state never leads back into the state already playing.
/// </summary>
public sealed partial class AnimatorController : IContentAsset<AnimatorController>
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in; the first state unless set.</summary>
    public int DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, int defaultValue = 0)
    {
        if (ParameterIndex(name) >= 0) throw new ArgumentException($"Parameter '{name}' is declared twice.");
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1)
    {
        if (StateIndex(name) >= 0) throw new ArgumentException($"State '{name}' is declared twice.");
        _states.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    /// <summary>Adds a transition; <paramref name="from"/> "any" means from every state. Conditions use the content syntax.</summary>
    public AnimatorController AddTransition(string from, string to, float fade = 0.2f, float? exitTime = null, params string[] when)
    {
        int f = from == "any" ? -1 : StateIndex(from);
        if (f < 0 && from != "any") throw new ArgumentException($"No state '{from}'.");
        int t = StateIndex(to);
        if (t < 0) throw new ArgumentException($"No state '{to}'.");
        var conditions = new AnimatorCondition[when.Length];
        for (int i = 0; i < when.Length; i++)
            conditions[i] = ParseCondition(when[i], out string? problem) ?? throw new ArgumentException(problem);
        Add(new AnimatorTransition(f, t, conditions, fade, exitTime), out string? error);
        if (error is not null) throw new ArgumentException(error);
        return this;
    }

    private void Add(AnimatorTransition t, out string? error)
    {
        error = null;
        if (t.Conditions.Length == 0 && t.ExitTime is null)
            error = "a transition needs a condition or an exit time";
        else if (t.From < 0 && t.Conditions.Length == 0)
            error = "a transition from any state needs a condition";
        else if (t.Fade < 0)
            error = "the fade cannot be negative";
        else
            _transitions.Add(t);
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) return i;
        return -1;
    }

    public int StateIndex(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    /// <summary>"name", "!name" or "name OP number" with OP one of == != &gt; &lt; &gt;= &lt;=.</summary>
    internal AnimatorCondition? ParseCondition(string text, out string? problem)
    {
        problem = null;
        string s = text.Trim();
        bool not = s.StartsWith('!');
        if (not) s = s[1..].Trim();
        string[] ops = [">=", "<=", "==", "!=", ">", "<"];
        string name = s, op = "";
        int threshold = 0;
        foreach (string o in ops)
        {
            int at = s.IndexOf(o, StringComparison.Ordinal);
            if (at <= 0) continue;
            name = s[..at].Trim();
            op = o;
            if (!int.TryParse(s[(at + o.Length)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out threshold))
            {
                problem = $"'{text}': the value after {o} is not a whole number";
                return null;
            }
            break;
        }
        int p = ParameterIndex(name);
        if (p < 0)
        {
            problem = $"'{text}': no parameter '{name}' is declared";
            return null;
        }
        AnimatorParameterType type = _parameters[p].Type;
        if (op.Length > 0)
        {
            if (not || type != AnimatorParameterType.Int)
            {
                problem = $"'{text}': only an int parameter compares with a number";
                return null;
            }
            ConditionMode mode = op switch
            {
                "==" => ConditionMode.Equals, "!=" => ConditionMode.NotEqual, ">" => ConditionMode.Greater,
                "<" => ConditionMode.Less, ">=" => ConditionMode.GreaterOrEqual, _ => ConditionMode.LessOrEqual,
            };
            return new AnimatorCondition(p, mode, threshold);
        }
        if (not && type == AnimatorParameterType.Trigger)
        {
            problem = $"'{text}': a trigger can only be tested as set";
            return null;
        }
        return new AnimatorCondition(p, not ? ConditionMode.IfNot : ConditionMode.If, 0);
    }

    public override string ToString() => $"AnimatorController({Name}, {_states.Count} states)";
}
