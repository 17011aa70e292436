/*
 * Builds a controller from its JSON content and loads the clips its states name. Parse reads
 * parameters, then states, then the default and the transitions, because the later sections refer
 * to the earlier ones by name and are stored as indexes. Unknown keys, names that do not resolve
 * and missing clips are reported with their place in the file, and no controller is returned.
 */
using System.Text.Json;
using Arcstar.Platform.Content;
using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Animation;

public sealed partial class AnimatorController
{
    static AnimatorController? IContentAsset<AnimatorController>.LoadAsset(ContentStore store, string resourcePath)
    {
        if (AssetJson.Open(store, resourcePath) is not { } opened) return null;
        using JsonDocument doc = opened.Doc;
        // The document is disposed on return, so the controller may keep strings and numbers from
        // it but no JSON elements.
        return Parse(store, resourcePath, doc.RootElement, new AssetJson(opened.Display));
    }

    internal static AnimatorController Parse(ContentStore store, string name, JsonElement root, AssetJson json)
    {
        json.Object(root, "");
        json.OnlyKeys(root, "", "parameters", "default", "states", "transitions");
        var c = new AnimatorController(name);
        if (root.TryGetProperty("parameters", out JsonElement ps))
        {
            foreach (JsonProperty p in json.Object(ps, "parameters").EnumerateObject())
            {
                AnimatorParameterType type = json.Enum<AnimatorParameterType>(p.Value, "parameters." + p.Name);
                // Enumerating a JSON object yields repeated names too, so a duplicate reaches this
                // check.
                if (c.ParameterIndex(p.Name) >= 0) throw json.Error("parameters." + p.Name, "declared twice");
                c.AddParameter(p.Name, type);
            }
        }
        if (!root.TryGetProperty("states", out JsonElement states) || json.Object(states, "states").EnumerateObject().Any() == false)
            throw json.Error("states", "an animator needs at least one state");
        foreach (JsonProperty st in states.EnumerateObject())
        {
            string at = "states." + st.Name;
            json.Object(st.Value, at);
            json.OnlyKeys(st.Value, at, "clip", "speed");
            if (!st.Value.TryGetProperty("clip", out JsonElement clipE)) throw json.Error(at + ".clip", "each state plays a clip");
            string clipPath = json.String(clipE, at + ".clip");
            AnimationClip clip;
            try
            {
                // An error that already starts with this file's name passes through the filter
                // below unchanged; one from the clip's own file is wrapped, so that the message
                // also tells which state asked for the clip.
                clip = store.LoadAsset<AnimationClip>(clipPath) ?? throw json.Error(at + ".clip", $"no clip at resource path '{clipPath}'");
            }
            catch (ContentException e) when (!e.Message.StartsWith(json.File, StringComparison.Ordinal))
            {
                throw json.Error(at + ".clip", $"clip '{clipPath}' is broken: {e.Message}");
            }
            float speed = st.Value.TryGetProperty("speed", out JsonElement sp) ? json.Number(sp, at + ".speed") : 1f;
            c.AddState(st.Name, clip, speed);
        }
        if (root.TryGetProperty("default", out JsonElement def))
        {
            string d = json.String(def, "default");
            // Without a "default" key the controller keeps the default state it already has.
            c.DefaultState = c.StateIndex(d);
            if (c.DefaultState < 0) throw json.Error("default", $"no state '{d}'");
        }
        if (root.TryGetProperty("transitions", out JsonElement ts))
        {
            int i = 0;
            foreach (JsonElement t in json.Array(ts, "transitions").EnumerateArray())
            {
                ParseTransition(c, t, $"transitions[{i}]", json);
                i++;
            }
        }
        return c;
    }

    private static void ParseTransition(AnimatorController c, JsonElement t, string at, AssetJson json)
    {
        json.Object(t, at);
        json.OnlyKeys(t, at, "from", "to", "when", "fade", "exitTime");
        if (!t.TryGetProperty("from", out JsonElement fromE)) throw json.Error(at + ".from", "name the state the transition leaves (or \"any\")");
        if (!t.TryGetProperty("to", out JsonElement toE)) throw json.Error(at + ".to", "name the state the transition leads to");
        string toName = json.String(toE, at + ".to");
        int to = c.StateIndex(toName);
        if (to < 0) throw json.Error(at + ".to", $"no state '{toName}'");
        var froms = new List<int>();
        // A single name and a list are both accepted, here and for "when".
        IEnumerable<JsonElement> fromList = fromE.ValueKind == JsonValueKind.Array ? fromE.EnumerateArray() : [fromE];
        foreach (JsonElement f in fromList)
        {
            string n = json.String(f, at + ".from");
            // "any" becomes -1, which TryTransition reads as any state. StateIndex also gives a
            // negative number for an unknown name, hence the second look at the name below. A
            // state that is itself called "any" cannot be named here.
            int fi = n == "any" ? -1 : c.StateIndex(n);
            if (fi < 0 && n != "any") throw json.Error(at + ".from", $"no state '{n}'");
            froms.Add(fi);
        }
        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("when", out JsonElement when))
        {
            IEnumerable<JsonElement> list = when.ValueKind == JsonValueKind.Array ? when.EnumerateArray() : [when];
            foreach (JsonElement w in list)
            {
                string text = json.String(w, at + ".when");
                // A condition that cannot be parsed comes back as null, with the reason in the out
                // parameter.
                conditions.Add(c.ParseCondition(text, out string? problem) ?? throw json.Error(at + ".when", problem!));
            }
        }
        // Without these keys a transition fades for 0.2 s and does not wait for an exit time; a
        // fade of 0 switches at once.
        float fade = t.TryGetProperty("fade", out JsonElement fe) ? json.Number(fe, at + ".fade") : 0.2f;
        float? exit = t.TryGetProperty("exitTime", out JsonElement ee) ? json.Number(ee, at + ".exitTime") : null;
        // Each source state gets a transition of its own with its own condition array: "from":
        // ["idle", "run"] adds two. They are added in file order, which decides between
        // transitions that could be taken in the same frame.
        foreach (int f in froms)
        {
            c.Add(new AnimatorTransition(f, to, [.. conditions], fade, exit), out string? error);
            if (error is not null) throw json.Error(at, error);
        }
    }
}
