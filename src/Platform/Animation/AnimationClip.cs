using System.Text.Json;
using Arcstar.Platform.Content;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Animation;

/// <summary>A call made by a clip at a moment of its time: a method by name, with at most one argument.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);

/// <summary>
/// Keyframed bone rotations and positions, and events, as content ("models/anim/hero/left"). Bones are named as in
/// <see cref="BoneNames"/> (or given as a path below the animated object). A rotation key is Euler degrees on top of
/// the bone's rest rotation; a position key is an offset from its rest position, so one clip fits rigs of every
/// proportion. A file:
/// <code>
/// { "length": 0.8, "loop": false,
///   "keys": [ { "time": 0, "rotation": { "upperarm_r": [0, 0, 20] }, "position": { "hips": [0, 0, 0] } }, ... ],
///   "events": [ { "time": 0.35, "function": "SpawnShuriken" } ] }
/// </code>
/// "smooth" (default true) passes smoothly through the keys; false interpolates them linearly. With
/// "relativePositions" a position key is a multiple of the bone's rest offset from its parent instead of world units
/// (the hips' [0, −0.85, 0] lowers any figure to 15 % of its hip height), for moves that must fit every build.
/// </summary>
public sealed class AnimationClip : IContentAsset<AnimationClip>
{
    private readonly List<BoneChannel> _channels = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop, bool smooth = true, bool relativePositions = false)
    {
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentException("A clip lasts longer than 0 seconds.", nameof(length));
        Name = name;
        Length = length;
        Loop = loop;
        Smooth = smooth;
        RelativePositions = relativePositions;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public bool Smooth { get; }
    public bool RelativePositions { get; }

    public IReadOnlyList<BoneChannel> Channels => _channels;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Sets the rotation keys (Euler degrees) of a bone.</summary>
    public AnimationClip Rotate(string bone, params (float Time, Vec3 Euler)[] keys)
    {
        Channel(bone).Rotation = MakeCurve(keys);
        return this;
    }

    /// <summary>Sets the position keys (offsets from rest) of a bone.</summary>
    public AnimationClip Move(string bone, params (float Time, Vec3 Offset)[] keys)
    {
        Channel(bone).Position = MakeCurve(keys);
        return this;
    }

    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        if (time < 0 || time > Length + 1e-5f)
            throw new ArgumentOutOfRangeException(nameof(time), $"Event '{function}' at {time} s lies outside the clip's {Length} s.");
        if (argument is not (null or int or float or string))
            throw new ArgumentException("An event argument is an int, a float or a string.", nameof(argument));
        _events.Add(new AnimationEvent(time, function, argument));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private BoneChannel Channel(string bone)
    {
        foreach (BoneChannel c in _channels)
            if (c.Bone == bone) return c;
        var made = new BoneChannel(bone);
        _channels.Add(made);
        return made;
    }

    private ClipCurve MakeCurve((float Time, Vec3 Value)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToList();
        foreach ((float t, _) in sorted)
            if (t < -1e-5f || t > Length + 1e-5f)
                throw new ArgumentOutOfRangeException(nameof(keys), $"A key at {t} s lies outside the clip's {Length} s.");
        // A looping clip wraps to its first key by itself; a closing copy of it at the end would only put a kink there.
        if (Loop && sorted.Count > 2 && sorted[^1].Time >= Length - 1e-4f && Vec3.DistanceSquared(sorted[^1].Value, sorted[0].Value) < 1e-8f)
            sorted.RemoveAt(sorted.Count - 1);
        return new ClipCurve([.. sorted.Select(k => k.Time)], [.. sorted.Select(k => k.Value)]);
    }

    static AnimationClip? IContentAsset<AnimationClip>.LoadAsset(ContentStore store, string resourcePath)
    {
        if (AssetJson.Open(store, resourcePath) is not { } opened) return null;
        using JsonDocument doc = opened.Doc;
        return Parse(resourcePath, doc.RootElement, new AssetJson(opened.Display));
    }

    internal static AnimationClip Parse(string name, JsonElement root, AssetJson json)
    {
        json.Object(root, "");
        json.OnlyKeys(root, "", "length", "loop", "smooth", "relativePositions", "keys", "events");
        if (!root.TryGetProperty("length", out JsonElement lengthE)) throw json.Error("length", "a clip needs its length in seconds");
        float length = json.Number(lengthE, "length");
        if (length <= 0) throw json.Error("length", "must be more than 0 seconds");
        bool loop = root.TryGetProperty("loop", out JsonElement l) && json.Bool(l, "loop");
        bool smooth = !root.TryGetProperty("smooth", out JsonElement s) || json.Bool(s, "smooth");
        bool relative = root.TryGetProperty("relativePositions", out JsonElement rp) && json.Bool(rp, "relativePositions");
        var clip = new AnimationClip(name, length, loop, smooth, relative);

        var rotations = new Dictionary<string, List<(float, Vec3)>>(StringComparer.Ordinal);
        var positions = new Dictionary<string, List<(float, Vec3)>>(StringComparer.Ordinal);
        if (root.TryGetProperty("keys", out JsonElement keys))
        {
            int i = 0;
            float previous = -1;
            foreach (JsonElement key in json.Array(keys, "keys").EnumerateArray())
            {
                string at = $"keys[{i}]";
                json.Object(key, at);
                json.OnlyKeys(key, at, "time", "rotation", "position");
                if (!key.TryGetProperty("time", out JsonElement te)) throw json.Error(at + ".time", "each key needs a time");
                float t = json.Number(te, at + ".time");
                if (t < 0 || t > length + 1e-5f) throw json.Error(at + ".time", $"{t} lies outside the clip's {length} s");
                if (t <= previous) throw json.Error(at + ".time", "key times must increase");
                previous = t;
                Collect(key, "rotation", rotations, t, at, json);
                Collect(key, "position", positions, t, at, json);
                i++;
            }
        }
        foreach ((string bone, List<(float, Vec3)> k) in rotations) clip.Rotate(bone, [.. k]);
        foreach ((string bone, List<(float, Vec3)> k) in positions) clip.Move(bone, [.. k]);

        if (root.TryGetProperty("events", out JsonElement events))
        {
            int i = 0;
            foreach (JsonElement e in json.Array(events, "events").EnumerateArray())
            {
                string at = $"events[{i}]";
                json.Object(e, at);
                json.OnlyKeys(e, at, "time", "function", "int", "float", "string");
                if (!e.TryGetProperty("time", out JsonElement te)) throw json.Error(at + ".time", "each event needs a time");
                if (!e.TryGetProperty("function", out JsonElement fe)) throw json.Error(at + ".function", "each event names the method it calls");
                float t = json.Number(te, at + ".time");
                if (t < 0 || t > length + 1e-5f) throw json.Error(at + ".time", $"{t} lies outside the clip's {length} s");
                string function = json.String(fe, at + ".function");
                if (function.Length == 0) throw json.Error(at + ".function", "the method name is empty");
                object? arg = null;
                if (e.TryGetProperty("int", out JsonElement ie))
                    arg = ie.ValueKind == JsonValueKind.Number && ie.TryGetInt32(out int iv) ? iv : throw json.Error(at + ".int", "expected a whole number");
                else if (e.TryGetProperty("float", out JsonElement fl))
                    arg = json.Number(fl, at + ".float");
                else if (e.TryGetProperty("string", out JsonElement st))
                    arg = json.String(st, at + ".string");
                clip.AddEvent(t, function, arg);
                i++;
            }
        }
        return clip;
    }

    private static void Collect(JsonElement key, string channel, Dictionary<string, List<(float, Vec3)>> into, float t, string at, AssetJson json)
    {
        if (!key.TryGetProperty(channel, out JsonElement bones)) return;
        foreach (JsonProperty p in json.Object(bones, $"{at}.{channel}").EnumerateObject())
        {
            Vec3 v = json.Vector(p.Value, $"{at}.{channel}.{p.Name}");
            if (!into.TryGetValue(p.Name, out List<(float, Vec3)>? list)) into[p.Name] = list = [];
            list.Add((t, v));
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>The curves of one bone in a clip.</summary>
public sealed class BoneChannel(string bone)
{
    public string Bone { get; } = bone;
    public ClipCurve? Rotation { get; internal set; }
    public ClipCurve? Position { get; internal set; }
}
