/*
 * Turns animator controllers into JSON text and back. Reading parses the text and fills one
 * RuntimeAnimatorController in a fixed order: clips, then parameters, then layers with their
 * states and transitions, because the later parts are checked against the earlier ones. Transition
 * targets are held in a pending list and resolved by name once the layers are in. The first
 * problem ends the read with a null controller and a reason, so a partly built controller is not
 * handed out. Writing streams the same structure through a Utf8JsonWriter, giving clips unique
 * keys first so that states can refer to them. No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The animator controller file format (files ".controller"), a JSON object:
/// <code>
/// { "name": "prop",
///   "parameters": [ { "name": "sway", "type": "Trigger" }, { "name": "pace", "type": "Float", "default": 1 } ],
///   "clips": { "prop_bob": { ...a clip in the clip format... } },
///   "layers": [ { "name": "Base", "weight": 1, "blending": "Override", "defaultState": "bob",
///     "states": [ { "name": "bob", "clip": "prop_bob", "speed": 1, "speedParameter": "pace", "tag": "",
///       "transitions": [ { "to": "sway", "hasExitTime": true, "exitTime": 2, "duration": 1, "fixedDuration": true,
///         "offset": 0, "interruption": "None", "conditions": [ { "parameter": "sway", "mode": "If", "threshold": 0 } ] } ] } ],
///     "anyState": [ { "to": "bob", "canTransitionToSelf": false, "conditions": [ ... ] } ] } ] }
/// </code>
/// A state's "clip" names a clip of "clips" (what the content tool writes: every clip inside the file) or, while
/// reading a source file, one that the caller's clip source gives. Parameter types, condition modes, blending and
/// interruption are member names of their enumerations; a parameter's "default" is a number or a bool. Only
/// "layers" is required, each layer needs "states", each state a "name"; a state without "clip" plays nothing.
/// </summary>
public static class AnimatorControllerFormat
{
    /// <summary>The controller of a text, or null with the reason logged.</summary>
    public static RuntimeAnimatorController? Read(string json, string name)
    {
        // With no clip source passed, each clip a state names must be under "clips"; otherwise the
        // read fails and the reason goes to the log.
        RuntimeAnimatorController? c = TryRead(json, name, null, out string error);
        if (c == null) Debug.LogError($"The animator controller '{name}' cannot be read: {error}");
        return c;
    }

    /// <summary>
    /// The controller of a text, or null and the reason. A clip that the file does not hold is asked of
    /// <paramref name="clipSource"/> by name (null or a null answer: the file is refused).
    /// </summary>
    public static RuntimeAnimatorController? TryRead(string json, string name, Func<string, AnimationClip?>? clipSource, out string error)
    {
        error = "";
        try
        {
            // A null text is parsed as an empty one, which is not valid JSON, so it ends in the
            // catch below with a reason. The document is disposed on return, so nothing that
            // outlives this method may hold one of its JsonElements.
            using var doc = JsonDocument.Parse(json ?? "");
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the text is not a JSON object", out error);
            // The caller's name is only the fallback: a string "name" in the root replaces it,
            // while one of another kind is ignored.
            var c = new RuntimeAnimatorController { name = AssetNames.ShortName(name ?? "") };
            if (root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String) c.name = n.GetString()!;

            // Holds the clips by exact, case-sensitive name. It starts with those in the file and
            // grows with those fetched from the clip source, so states naming the same clip share
            // one instance.
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root.TryGetProperty("clips", out JsonElement clipsEl))
            {
                if (clipsEl.ValueKind != JsonValueKind.Object) return Fail("\"clips\" must be an object of clips by name", out error);
                foreach (JsonProperty p in clipsEl.EnumerateObject())
                {
                    AnimationClip? clip = AnimationClipFormat.ReadElement(p.Value, p.Name, out string why);
                    if (clip == null) return Fail($"clip '{p.Name}': {why}", out error);
                    // A key that occurs twice in "clips" does not fail the read; the later clip
                    // replaces the earlier one.
                    clips[p.Name] = clip;
                }
            }

            // Parameters must be read before the layers, since speed parameters and conditions are
            // looked up in c.parameters as they are met.
            if (root.TryGetProperty("parameters", out JsonElement ps))
            {
                if (ps.ValueKind != JsonValueKind.Array) return Fail("\"parameters\" must be a list", out error);
                foreach (JsonElement p in ps.EnumerateArray())
                {
                    string pname = Text(p, "name");
                    if (pname.Length == 0) return Fail("a parameter needs a \"name\"", out error);
                    // Conditions and speed parameters find a parameter by name alone, so a second
                    // one of the same name could not be told apart.
                    if (c.parameters.Exists(x => x.name == pname)) return Fail($"the parameter '{pname}' is given twice", out error);
                    if (!Member(p, "type", AnimatorControllerParameterType.Float, out AnimatorControllerParameterType type, out error))
                        return Fail($"parameter '{pname}': {error}", out error);
                    AnimatorControllerParameter param = c.AddParameter(pname, type);
                    if (p.TryGetProperty("default", out JsonElement d))
                    {
                        // A JSON bool sets only the bool default, whatever the declared type.
                        if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) param.defaultBool = d.GetBoolean();
                        else if (d.ValueKind == JsonValueKind.Number)
                        {
                            // A number fills all three defaults without looking at the type: 0.4
                            // gives float 0.4, int 0 and bool true. Math.Round sends halves to the
                            // even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
                            param.defaultFloat = d.GetSingle();
                            param.defaultInt = (int)Math.Round(d.GetDouble());
                            param.defaultBool = d.GetDouble() != 0;
                        }
                        else return Fail($"parameter '{pname}': \"default\" must be a number or a bool", out error);
                    }
                }
            }

            if (!root.TryGetProperty("layers", out JsonElement layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                return Fail("\"layers\" must be a list of at least one layer", out error);
            // A transition may name a state further down the list, so its target cannot be looked
            // up yet. Each entry keeps the layer to search, the transition to complete, the wanted
            // name and the place to quote in an error.
            var pendingTransitions = new List<(AnimatorControllerLayer Layer, AnimatorStateTransition T, string To, string Where)>();
            foreach (JsonElement l in layers.EnumerateArray())
            {
                if (l.ValueKind != JsonValueKind.Object) return Fail("a layer is not an object", out error);
                AnimatorControllerLayer layer = c.AddLayer(Text(l, "name"));
                string where = $"layer '{layer.name}'";
                // Weights outside 0 to 1 are pulled to the nearer end, so 1.5 is stored as 1. A
                // missing "weight" leaves what AddLayer set.
                if (l.TryGetProperty("weight", out JsonElement w)) layer.defaultWeight = Math.Clamp(w.GetSingle(), 0f, 1f);
                if (!Member(l, "blending", AnimatorLayerBlendingMode.Override, out AnimatorLayerBlendingMode blending, out error))
                    return Fail($"{where}: {error}", out error);
                layer.blendingMode = blending;
                if (!l.TryGetProperty("states", out JsonElement states) || states.ValueKind != JsonValueKind.Array)
                    return Fail($"{where} needs a list of \"states\"", out error);
                foreach (JsonElement s in states.EnumerateArray())
                {
                    string sname = Text(s, "name");
                    if (sname.Length == 0) return Fail($"{where}: a state needs a \"name\"", out error);
                    // Transitions and "defaultState" refer to states by name, so names must be
                    // unique within a layer. Two layers may each have a state of the same name.
                    if (layer.states.Exists(x => x.name == sname)) return Fail($"{where}: the state '{sname}' is given twice", out error);
                    AnimationClip? clip = null;
                    string clipName = Text(s, "clip");
                    // Clips inside the file win; the clip source is asked only for a name not
                    // found there. Storing its answer means that it is asked once per name,
                    // however many states use the clip. An empty or missing "clip" skips the
                    // lookup and leaves the state's clip null.
                    if (clipName.Length > 0 && !clips.TryGetValue(clipName, out clip))
                    {
                        clip = clipSource?.Invoke(clipName);
                        if (clip == null) return Fail($"{where}, state '{sname}': no clip '{clipName}'", out error);
                        clips[clipName] = clip;
                    }
                    AnimatorState state = layer.AddState(sname, clip);
                    if (s.TryGetProperty("speed", out JsonElement sp)) state.speed = sp.GetSingle();
                    state.tag = Text(s, "tag");
                    state.speedParameter = Text(s, "speedParameter");
                    // The flag has no key of its own in the file: naming a parameter is what turns
                    // it on. Write relies on this by leaving the name out when the flag is off.
                    state.speedParameterActive = state.speedParameter.Length > 0;
                    if (state.speedParameterActive && !c.parameters.Exists(p => p.name == state.speedParameter && p.type == AnimatorControllerParameterType.Float))
                        return Fail($"{where}, state '{sname}': the speed parameter '{state.speedParameter}' is not a Float parameter", out error);
                    // The new transitions join the state's list at once, still without a
                    // destination, and are also queued in pendingTransitions. On failure the
                    // reason is already in error, so null is returned directly.
                    if (!ReadTransitions(s, c, $"{where}, state '{sname}'", t => state.transitions.Add(t), layer, pendingTransitions, out error))
                        return null;
                }
                // Any-state transitions sit on the layer itself under "anyState", and otherwise
                // follow the same rules as those of a state.
                if (!ReadTransitions(l, c, $"{where}, any state", t => layer.anyStateTransitions.Add(t), layer, pendingTransitions, out error, "anyState"))
                    return null;
                string def = Text(l, "defaultState");
                if (def.Length > 0)
                {
                    // Looked up after the layer's states are read, so the default may be any of
                    // them. Without the key, the default that the layer already has stays.
                    layer.defaultState = layer.states.Find(x => x.name == def);
                    if (layer.defaultState == null) return Fail($"{where}: no default state '{def}'", out error);
                }
            }
            // All states now exist, so targets can be found. The search covers only the
            // transition's own layer, so naming a state of another layer fails the read.
            foreach (var (layer, t, to, where) in pendingTransitions)
            {
                t.destinationState = layer.states.Find(x => x.name == to);
                if (t.destinationState == null) return Fail($"{where}: a transition goes to '{to}', which the layer does not have", out error);
            }
            return c;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Catches malformed JSON and also values of the wrong kind: GetSingle or GetBoolean on
            // a string such as "weight": "1" throws InvalidOperationException. The reason is then
            // the bare exception message, without the layer or state. Exceptions of other types go
            // on to the caller.
            return Fail(e.Message, out error);
        }
    }

    /// <summary>The text of a controller in this format, its clips inside (what <see cref="Read"/> reads back to the same controller).</summary>
    public static string Write(RuntimeAnimatorController c)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the buffered text; the stream
        // must not be read before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", c.name);
            w.WriteStartArray("parameters");
            foreach (AnimatorControllerParameter p in c.parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.name);
                w.WriteString("type", p.type.ToString());
                // Only the default that fits the type is written. A Trigger gets none.
                switch (p.type)
                {
                    case AnimatorControllerParameterType.Float: w.WriteNumber("default", p.defaultFloat); break;
                    case AnimatorControllerParameterType.Int: w.WriteNumber("default", p.defaultInt); break;
                    case AnimatorControllerParameterType.Bool: w.WriteBoolean("default", p.defaultBool); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Keyed by instance rather than by name, so two different clips with equal names each
            // get an entry and states point to the right one.
            var names = new Dictionary<AnimationClip, string>(ReferenceEqualityComparer.Instance);
            w.WriteStartObject("clips");
            foreach (AnimationClip clip in c.animationClips)
            {
                string key = clip.name;
                // Makes the key unique by adding a number, starting from 2: two clips named "walk"
                // become "walk" and "walk 2". If a third is itself named "walk 2", it becomes
                // "walk 2 2".
                for (int i = 2; names.ContainsValue(key); i++) key = clip.name + " " + i;
                names[clip] = key;
                w.WritePropertyName(key);
                AnimationClipFormat.WriteClip(w, clip);
            }
            w.WriteEndObject();
            w.WriteStartArray("layers");
            foreach (AnimatorControllerLayer l in c.layers)
            {
                w.WriteStartObject();
                w.WriteString("name", l.name);
                w.WriteNumber("weight", l.defaultWeight);
                w.WriteString("blending", l.blendingMode.ToString());
                if (l.defaultState != null) w.WriteString("defaultState", l.defaultState.name);
                w.WriteStartArray("states");
                foreach (AnimatorState s in l.states)
                {
                    w.WriteStartObject();
                    w.WriteString("name", s.name);
                    // The key comes from the table above, not from clip.name, since a repeated
                    // name was changed there. A state with no motion gets no "clip" and reads back
                    // as one that plays nothing.
                    if (s.motion is AnimationClip clip && names.TryGetValue(clip, out string? key)) w.WriteString("clip", key);
                    w.WriteNumber("speed", s.speed);
                    if (s.speedParameterActive) w.WriteString("speedParameter", s.speedParameter);
                    if (s.tag.Length > 0) w.WriteString("tag", s.tag);
                    WriteTransitions(w, "transitions", s.transitions, anyState: false);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                WriteTransitions(w, "anyState", l.anyStateTransitions, anyState: true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTransitions(Utf8JsonWriter w, string key, List<AnimatorStateTransition> list, bool anyState)
    {
        w.WriteStartArray(key);
        foreach (AnimatorStateTransition t in list)
        {
            // A transition without a destination is skipped, because the reader refuses an entry
            // whose "to" is missing or empty.
            if (t.destinationState == null) continue;
            w.WriteStartObject();
            w.WriteString("to", t.destinationState.name);
            w.WriteBoolean("hasExitTime", t.hasExitTime);
            w.WriteNumber("exitTime", t.exitTime);
            w.WriteNumber("duration", t.duration);
            w.WriteBoolean("fixedDuration", t.hasFixedDuration);
            w.WriteNumber("offset", t.offset);
            w.WriteString("interruption", t.interruptionSource.ToString());
            // Written for any-state transitions only; for a state's own transitions the reader
            // falls back to true.
            if (anyState) w.WriteBoolean("canTransitionToSelf", t.canTransitionToSelf);
            w.WriteStartArray("conditions");
            foreach (AnimatorCondition cond in t.conditions)
            {
                w.WriteStartObject();
                w.WriteString("parameter", cond.parameter);
                w.WriteString("mode", cond.mode.ToString());
                w.WriteNumber("threshold", cond.threshold);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads the list under key from a state or a layer. A missing list is valid and means no
    /// transitions. Each one goes both to its owner through add and to pending, where TryRead later
    /// fills in the destination. The parameters of c must already be complete, because conditions
    /// are checked against them here.
    /// </summary>
    private static bool ReadTransitions(JsonElement owner, RuntimeAnimatorController c, string where, Action<AnimatorStateTransition> add,
        AnimatorControllerLayer layer, List<(AnimatorControllerLayer, AnimatorStateTransition, string, string)> pending, out string error,
        string key = "transitions")
    {
        error = "";
        if (!owner.TryGetProperty(key, out JsonElement list)) return true;
        if (list.ValueKind != JsonValueKind.Array) return Failed($"{where}: \"{key}\" must be a list", out error);
        foreach (JsonElement e in list.EnumerateArray())
        {
            string to = Text(e, "to");
            if (to.Length == 0) return Failed($"{where}: a transition needs \"to\"", out error);
            // Missing keys mean no exit time, exitTime 1, duration 0 in fixed units, offset 0 and
            // leave to go to itself. A negative duration is raised to 0. A value of the wrong kind
            // throws and is turned into a reason by TryRead.
            var t = new AnimatorStateTransition
            {
                hasExitTime = e.TryGetProperty("hasExitTime", out JsonElement he) && he.GetBoolean(),
                exitTime = e.TryGetProperty("exitTime", out JsonElement et) ? et.GetSingle() : 1f,
                duration = e.TryGetProperty("duration", out JsonElement du) ? Math.Max(0f, du.GetSingle()) : 0f,
                hasFixedDuration = !e.TryGetProperty("fixedDuration", out JsonElement fd) || fd.GetBoolean(),
                offset = e.TryGetProperty("offset", out JsonElement of) ? of.GetSingle() : 0f,
                canTransitionToSelf = !e.TryGetProperty("canTransitionToSelf", out JsonElement ts) || ts.GetBoolean(),
            };
            if (!Member(e, "interruption", TransitionInterruptionSource.None, out TransitionInterruptionSource source, out error))
                return Failed($"{where}: {error}", out error);
            t.interruptionSource = source;
            if (e.TryGetProperty("conditions", out JsonElement conds))
            {
                if (conds.ValueKind != JsonValueKind.Array) return Failed($"{where}: \"conditions\" must be a list", out error);
                foreach (JsonElement ce in conds.EnumerateArray())
                {
                    string param = Text(ce, "parameter");
                    AnimatorControllerParameter? p = c.parameters.Find(x => x.name == param);
                    if (p == null) return Failed($"{where}: a condition reads '{param}', which is not a parameter", out error);
                    if (!Member(ce, "mode", AnimatorConditionMode.If, out AnimatorConditionMode mode, out error))
                        return Failed($"{where}: {error}", out error);
                    // Refuses a test that the parameter's type cannot take, such as Greater on a
                    // Bool or Equals on a Float.
                    if (!Fits(mode, p.type)) return Failed($"{where}: the condition {mode} cannot test the {p.type} parameter '{param}'", out error);
                    t.AddCondition(mode, ce.TryGetProperty("threshold", out JsonElement th) ? th.GetSingle() : 0f, param);
                }
            }
            add(t);
            pending.Add((layer, t, to, where));
        }
        return true;
    }

    /// <summary>Which tests a parameter kind can take: bools and triggers If/IfNot, floats Greater/Less, ints all but If/IfNot.</summary>
    private static bool Fits(AnimatorConditionMode mode, AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
    };

    /// <summary>
    /// Gives "" for a missing key, a value that is not a string and an element that is not an
    /// object. Callers can thus test the length alone, and a non-empty result also proves that the
    /// element is an object.
    /// </summary>
    private static string Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Reads an enumeration member by its exact, case-sensitive name; a missing key gives the
    /// fallback and succeeds. Enum.TryParse also accepts numbers, so "6" would pass as Equals if
    /// int.TryParse did not rule it out first. The element must be an object, or TryGetProperty
    /// throws. On failure value is not meaningful.
    /// </summary>
    private static bool Member<T>(JsonElement e, string key, T fallback, out T value, out string error) where T : struct, Enum
    {
        error = "";
        value = fallback;
        if (!e.TryGetProperty(key, out JsonElement v)) return true;
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (text != null && !int.TryParse(text, out _) && Enum.TryParse(text, false, out value) && Enum.IsDefined(value)) return true;
        error = $"unknown {key} {v}";
        return false;
    }

    /// <summary>
    /// Sets the reason and returns false, so a caller can fail in one statement. The message is
    /// built before error is assigned, which is why callers may put the old error inside the new
    /// text.
    /// </summary>
    private static bool Failed(string why, out string error)
    {
        error = why;
        return false;
    }

    /// <summary>
    /// The counterpart of Failed for TryRead, whose failure result is null rather than false.
    /// </summary>
    private static RuntimeAnimatorController? Fail(string why, out string error)
    {
        error = why;
        return null;
    }
}
