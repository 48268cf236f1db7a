/*
 * Turns the JSON of animator controllers and animation clips into runtime objects, checking each
 * value as it is read. The registered loaders read a file's text, parse it and walk the elements
 * with a Reader, which holds the file name so that a failed check can report file and JSON path in
 * an AssetFormatException. A controller is read in dependency order: parameters first, then each
 * layer's state names, states and transitions, because later parts turn names into indices made by
 * earlier ones. A clip may be a file of its own or an object inside a state, and both go through
 * ReadClip. The results hold copied values, so the JSON document can be disposed once parsing
 * returns.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Animation;

/// <summary>The animation file kinds of the asset database.</summary>
public static class AnimationAssets
{
    public const string ControllerExtension = ".controller.json";
    /// <summary>
    /// Also quoted by ReadState when a clip is missing, so that message follows a change made here.
    /// </summary>
    public const string ClipExtension = ".clip.json";

    /// <summary>Adds the loaders for <c>.controller.json</c> (<see cref="AnimatorController"/>) and <c>.clip.json</c> (<see cref="AnimationClip"/>).</summary>
    public static void Register(AssetDatabase db)
    {
        // The database is handed on because a controller's states may name clips by asset path,
        // which loads them through the same database.
        db.Register(ControllerExtension, typeof(AnimatorController), static (d, full, asset) => AnimationLoader.LoadController(d, full, asset));
        // The database is dropped here: a clip refers to no other asset.
        db.Register(ClipExtension, typeof(AnimationClip), static (_, full, asset) => AnimationLoader.LoadClip(full, asset));
    }
}

/// <summary>Reads controllers and clips; every complaint names the file and the JSON path of the bad value.</summary>
internal static class AnimationLoader
{
    /// <summary>
    /// Lets files carry comments and a comma after the last item. Skipped comments never show up as
    /// elements, so the readers need no case for them.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The last part of the asset path becomes the controller's name if the JSON gives none; the
    /// full path is what messages show.
    /// </summary>
    public static AnimatorController LoadController(AssetDatabase db, string fullPath, string assetPath) =>
        ParseController(Read(fullPath), fullPath, LastSegment(assetPath), db);

    /// <summary>
    /// The full path also ends up as the clip's Source, through ParseClipText.
    /// </summary>
    public static AnimationClip LoadClip(string fullPath, string assetPath) =>
        ParseClipText(Read(fullPath), fullPath, LastSegment(assetPath));

    /// <summary>
    /// Turns a missing, locked or forbidden file into the same exception type as a format error,
    /// keeping the cause as the inner exception. Other exceptions pass through unchanged.
    /// </summary>
    static string Read(string fullPath)
    {
        try { return File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException($"{fullPath}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Cuts at the last slash of either kind: "enemies/orc" gives "orc", and a path without a slash
    /// comes back whole.
    /// </summary>
    static string LastSegment(string assetPath)
    {
        int i = assetPath.LastIndexOfAny(new[] { '/', '\\' });
        return i >= 0 ? assetPath[(i + 1)..] : assetPath;
    }

    static JsonDocument Parse(string text, string file)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from 0, so 1 is added to match what a text
            // editor shows.
            throw new AssetFormatException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    /// <summary>
    /// The document lives only until this returns. That is enough because ReadClip copies the
    /// strings and numbers out and keeps no JsonElement.
    /// </summary>
    public static AnimationClip ParseClipText(string text, string file, string defaultName)
    {
        using var doc = Parse(text, file);
        var r = new Reader(file);
        return ReadClip(r, doc.RootElement, "$", defaultName, file);
    }

    // ------------------------------------------------------------------ clips

    static AnimationClip ReadClip(Reader r, JsonElement e, string path, string defaultName, string source)
    {
        // Must come before the other reads: it also proves that e is an object, and TryGetProperty
        // throws InvalidOperationException on anything else.
        r.Keys(e, path, "name", "length", "loop", "interpolation", "tracks", "events");
        string name = r.OptString(e, path, "name") ?? defaultName;
        // Read ahead of tracks and events, whose times are checked against it.
        float length = r.Number(r.Required(e, path, "length"), path + ".length");
        // The clip's constructor refuses such a length too, but without a file or JSON path. A
        // tiny number such as 1e-60 becomes 0 as a float and is caught here.
        if (!(length > 0f)) throw r.Fail(path + ".length", $"a clip lasts more than 0 seconds, not {length}");
        bool loop = r.OptBool(e, path, "loop") ?? false;
        // Only a default for the tracks; a track with its own "interpolation" overrides it.
        var interp = ReadInterpolation(r, e, path, Interpolation.Linear);

        var tracks = new List<AnimationTrack>();
        // A clip without "tracks" is accepted with an empty list, for instance one that only fires
        // events.
        if (e.TryGetProperty("tracks", out var te))
        {
            r.Array(te, path + ".tracks");
            // Ordinal, so "Arm" and "arm" count as two different nodes.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var t in te.EnumerateArray())
            {
                string tp = $"{path}.tracks[{i++}]";
                var track = ReadTrack(r, t, tp, length, interp);
                // One track holds the position, rotation and scale of its node, so a second track
                // for the same path would give two answers for one pose.
                if (!seen.Add(track.Path)) throw r.Fail(tp + ".path", $"another track already animates '{track.Path}'");
                tracks.Add(track);
            }
        }

        // Events stay in file order here and may be written in any time order, unlike keys: the
        // AnimationClip constructor sorts them by time and keeps file order for ties.
        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var ee))
        {
            r.Array(ee, path + ".events");
            int i = 0;
            foreach (var ev in ee.EnumerateArray()) events.Add(ReadEvent(r, ev, $"{path}.events[{i++}]", length));
        }
        return new AnimationClip(name, length, loop, tracks, events, source);
    }

    /// <summary>
    /// Gives the fallback only when the key is absent. The names are matched exactly, so "Linear"
    /// with a capital is an error.
    /// </summary>
    static Interpolation ReadInterpolation(Reader r, JsonElement e, string path, Interpolation fallback)
    {
        var s = r.OptString(e, path, "interpolation");
        return s switch
        {
            null => fallback,
            "linear" => Interpolation.Linear,
            "step" => Interpolation.Step,
            "smooth" => Interpolation.Smooth,
            _ => throw r.Fail(path + ".interpolation", $"'{s}' is not one of linear, step, smooth"),
        };
    }

    static AnimationTrack ReadTrack(Reader r, JsonElement e, string path, float length, Interpolation clipInterp)
    {
        r.Keys(e, path, "path", "interpolation", "position", "rotation", "scale");
        // Only an absent path fails. An empty string is a valid value, the animator's own node, so
        // this must not become a check for null or empty.
        string nodePath = r.OptString(e, path, "path") ?? throw r.Fail(path, "a track needs a \"path\" (\"\" for the animator's own node)");
        var interp = ReadInterpolation(r, e, path, clipInterp);
        Vector3Curve? pos = null, scale = null;
        RotationCurve? rot = null;
        if (e.TryGetProperty("position", out var pe)) pos = ReadVectorKeys(r, pe, path + ".position", length, interp);
        if (e.TryGetProperty("scale", out var se)) scale = ReadVectorKeys(r, se, path + ".scale", length, interp);
        if (e.TryGetProperty("rotation", out var re)) rot = ReadRotationKeys(r, re, path + ".rotation", length, interp);
        // Checked after the three reads, so an unknown or misspelt key has already been reported
        // by Keys with a more exact message.
        if (pos == null && rot == null && scale == null) throw r.Fail(path, "a track needs \"position\", \"rotation\" or \"scale\" keys");
        return new AnimationTrack(nodePath, pos, rot, scale);
    }

    // A key is [time, x, y, z] (rotations: Euler degrees) or, for rotations, [time, x, y, z, w] (a quaternion).
    static float[] ReadKey(Reader r, JsonElement k, string path, int minCount, int maxCount)
    {
        // A maxCount of 5 marks a rotation key; here and below it only picks the wording of the
        // message.
        if (k.ValueKind != JsonValueKind.Array) throw r.Fail(path, $"a key is an array [time, x, y, z{(maxCount == 5 ? "(, w)" : "")}], not {Kind(k)}");
        int n = k.GetArrayLength();
        if (n < minCount || n > maxCount)
            throw r.Fail(path, maxCount == 5 ? $"a rotation key has 4 numbers [time, x, y, z] (Euler degrees) or 5 [time, x, y, z, w] (a quaternion), not {n}"
                                             : $"a key has 4 numbers [time, x, y, z], not {n}");
        // Slot 0 is the time and the rest are the components, in file order.
        var v = new float[n];
        int i = 0;
        foreach (var x in k.EnumerateArray()) { v[i] = r.Number(x, $"{path}[{i}]"); i++; }
        return v;
    }

    /// <summary>
    /// Allows a time up to 0.0001 s past the end, to forgive rounding in exported files; callers
    /// then clamp it to the length. Equal times are allowed and make a jump: with keys at 0, 1, 1,
    /// 2, Segment picks the second key at 1 once t reaches 1, while just before that the curve is
    /// still heading for the first. Decreasing times must be refused because Segment does a binary
    /// search.
    /// </summary>
    static void CheckTime(Reader r, float t, float prev, string path, float length)
    {
        if (t < 0f || t > length + 1e-4f) throw r.Fail(path + "[0]", $"key time {t} is outside the clip (0..{length} s)");
        if (t < prev) throw r.Fail(path + "[0]", $"key time {t} comes before the previous key's {prev}; keys go in time order");
    }

    static Vector3Curve ReadVectorKeys(Reader r, JsonElement e, string path, float length, Interpolation interp)
    {
        r.Array(e, path);
        int n = e.GetArrayLength();
        // Caught here so the message carries a path; the curve's constructor would throw a bare
        // ArgumentException.
        if (n == 0) throw r.Fail(path, "needs at least one key");
        var times = new float[n];
        var values = new Vector3[n];
        int i = 0;
        // The first key need not be at 0. Before a later first key, Segment returns index 0, so
        // the curve holds that key's value.
        float prev = 0f;
        foreach (var k in e.EnumerateArray())
        {
            string kp = $"{path}[{i}]";
            var v = ReadKey(r, k, kp, 4, 4);
            CheckTime(r, v[0], prev, kp, length);
            // Clamped after the check, and prev takes the clamped value. In a clip of length 1, a
            // key at 1.00005 is stored as 1, and another key at 1 may still follow it.
            times[i] = prev = Math.Min(v[0], length);
            values[i] = new Vector3(v[1], v[2], v[3]);
            i++;
        }
        return new Vector3Curve(times, values, interp);
    }

    /// <summary>
    /// Follows ReadVectorKeys, but the number of values per key picks between Euler degrees and
    /// quaternions, and so the RotationCurve constructor used at the end.
    /// </summary>
    static RotationCurve ReadRotationKeys(Reader r, JsonElement e, string path, float length, Interpolation interp)
    {
        r.Array(e, path);
        int n = e.GetArrayLength();
        if (n == 0) throw r.Fail(path, "needs at least one key");
        var times = new float[n];
        // Both arrays are made because the kind is known only once the first key is read; just one
        // of them is filled and handed on.
        var euler = new Vector3[n];
        var quats = new Quaternion[n];
        // 0 until the first key sets it; from then on every key must have the same number of
        // values.
        int width = 0;
        int i = 0;
        float prev = 0f;
        foreach (var k in e.EnumerateArray())
        {
            string kp = $"{path}[{i}]";
            var v = ReadKey(r, k, kp, 4, 5);
            if (width == 0) width = v.Length;
            else if (v.Length != width) throw r.Fail(kp, "a track's rotation keys are all Euler angles (4 numbers) or all quaternions (5 numbers)");
            CheckTime(r, v[0], prev, kp, length);
            times[i] = prev = Math.Min(v[0], length);
            if (width == 4) euler[i] = new Vector3(v[1], v[2], v[3]);
            else
            {
                var q = new Quaternion(v[1], v[2], v[3], v[4]);
                // RotationCurve normalises each quaternion, so any other length is fine, but
                // dividing by a length near 0 would give NaN or noise. The limit is on the squared
                // length: 1e-8 means a length of 0.0001.
                if (q.LengthSquared() < 1e-8f) throw r.Fail(kp, "a quaternion of length 0 is no rotation");
                quats[i] = q;
            }
            i++;
        }
        return width == 4 ? new RotationCurve(times, euler, interp) : new RotationCurve(times, quats, interp);
    }

    /// <summary>
    /// Builds one event with at most one argument. The key used for the argument, not the look of
    /// its value, decides the kind: "float": 2 passes a float and "int": 2 an int.
    /// </summary>
    static AnimationEvent ReadEvent(Reader r, JsonElement e, string path, float length)
    {
        r.Keys(e, path, "time", "call", "string", "int", "float");
        float time = r.Number(r.Required(e, path, "time"), path + ".time");
        // The same 0.0001 s tolerance as for keys. The time is clamped to the length further down,
        // so a stored event never lies past the end of the clip.
        if (time < 0f || time > length + 1e-4f) throw r.Fail(path + ".time", $"event time {time} is outside the clip (0..{length} s)");
        string fn = r.OptString(e, path, "call") ?? throw r.Fail(path, "an event needs \"call\": the name of the method to call");
        if (fn.Length == 0) throw r.Fail(path + ".call", "the method name is empty");
        // Counts keys that are present, whatever their value. Since at most one can be there, the
        // order of the branches below does not matter.
        int given = (e.TryGetProperty("string", out _) ? 1 : 0) + (e.TryGetProperty("int", out _) ? 1 : 0) + (e.TryGetProperty("float", out _) ? 1 : 0);
        if (given > 1) throw r.Fail(path, "an event passes at most one argument: \"string\", \"int\" or \"float\"");
        time = Math.Min(time, length);
        if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) throw r.Fail(path + ".string", $"expected a string, not {Kind(s)}");
            return new AnimationEvent(time, fn, EventArgKind.String, stringArg: s.GetString());
        }
        if (e.TryGetProperty("int", out var iv))
        {
            // TryGetInt32 refuses fractions such as 1.5 and numbers beyond the int range; the raw
            // text is shown so the message quotes what was written.
            if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out int n)) throw r.Fail(path + ".int", $"expected a whole number, not {iv.GetRawText()}");
            return new AnimationEvent(time, fn, EventArgKind.Int, intArg: n);
        }
        if (e.TryGetProperty("float", out var fv))
            return new AnimationEvent(time, fn, EventArgKind.Float, floatArg: r.Number(fv, path + ".float"));
        return new AnimationEvent(time, fn);
    }

    // ------------------------------------------------------------------ controllers

    public static AnimatorController ParseController(string text, string file, string defaultName, AssetDatabase? db)
    {
        // Stays open for the whole method because ReadLayer keeps JsonElements between its passes,
        // and those read from this document. db may be null, as long as no state names its clip by
        // path.
        using var doc = Parse(text, file);
        var r = new Reader(file);
        var root = doc.RootElement;
        r.Keys(root, "$", "name", "parameters", "layers");
        string name = r.OptString(root, "$", "name") ?? defaultName;

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var pe))
        {
            if (pe.ValueKind != JsonValueKind.Object) throw r.Fail("$.parameters", $"expected an object of name: type, not {Kind(pe)}");
            r.Keys(pe, "$.parameters");   // duplicates only
            // The count before the add is the new parameter's index, so Index equals its position
            // in the finished array. Conditions and speed parameters store that index, so the list
            // must not be reordered afterwards.
            foreach (var p in pe.EnumerateObject()) parameters.Add(ReadParameter(r, p, $"$.parameters.{p.Name}", parameters.Count));
        }
        // ToDictionary throws on a repeated key; the duplicate check in Keys above has already
        // ruled that out.
        var byName = parameters.ToDictionary(p => p.Name, StringComparer.Ordinal);
        // Two different names can share an int hash, and a hash alone could then not tell them
        // apart, so a collision stops the load.
        var hashes = new Dictionary<int, string>();
        foreach (var p in parameters)
            if (!hashes.TryAdd(p.Hash, p.Name))
                throw r.Fail($"$.parameters.{p.Name}", $"the names '{p.Name}' and '{hashes[p.Hash]}' have the same hash; rename one");

        // Read after the parameters, because conditions and speed parameters inside the layers are
        // looked up in byName.
        var le = r.Required(root, "$", "layers");
        r.Array(le, "$.layers");
        if (le.GetArrayLength() == 0) throw r.Fail("$.layers", "a controller needs at least one layer");
        var layers = new List<AnimatorLayer>();
        int li = 0;
        foreach (var l in le.EnumerateArray())
        {
            layers.Add(ReadLayer(r, l, $"$.layers[{li}]", li, byName, db, file));
            li++;
        }
        // Checked on the finished layers rather than the JSON, because ReadLayer makes up missing
        // names: an unnamed layer at index 1 becomes "Layer 1" and may clash with one that is
        // written that way.
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Count; i++)
            if (!layerNames.Add(layers[i].Name)) throw r.Fail($"$.layers[{i}].name", $"another layer is already called '{layers[i].Name}'");
        return new AnimatorController(name, file, parameters.ToArray(), layers.ToArray());
    }

    /// <summary>
    /// Accepts a short form, "speed": "float", and a long one, "speed": {"type": "float",
    /// "default": 1}. Both give a type name, and only the long one can carry a default.
    /// </summary>
    static AnimatorParameter ReadParameter(Reader r, JsonProperty p, string path, int index)
    {
        if (p.Name.Length == 0) throw r.Fail(path, "a parameter needs a name");
        string typeName;
        JsonElement def = default;
        bool hasDefault = false;
        if (p.Value.ValueKind == JsonValueKind.String) typeName = p.Value.GetString()!;
        else if (p.Value.ValueKind == JsonValueKind.Object)
        {
            r.Keys(p.Value, path, "type", "default");
            typeName = r.OptString(p.Value, path, "type") ?? throw r.Fail(path, "needs a \"type\": trigger, bool, int or float");
            hasDefault = p.Value.TryGetProperty("default", out def);
        }
        else throw r.Fail(path, $"expected a type name (trigger, bool, int, float) or {{\"type\": ..., \"default\": ...}}, not {Kind(p.Value)}");

        // The error path ends in ".type" only for the long form; in the short form the parameter's
        // own value is the type name.
        var type = typeName switch
        {
            "trigger" => AnimatorParameterType.Trigger,
            "bool" => AnimatorParameterType.Bool,
            "int" => AnimatorParameterType.Int,
            "float" => AnimatorParameterType.Float,
            _ => throw r.Fail(path + (p.Value.ValueKind == JsonValueKind.Object ? ".type" : ""), $"'{typeName}' is not one of trigger, bool, int, float"),
        };
        // Only the variable matching the type can be set below; the other two keep their zero
        // values.
        bool b = false; int n = 0; float f = 0f;
        if (hasDefault)
        {
            string dp = path + ".default";
            switch (type)
            {
                case AnimatorParameterType.Trigger: throw r.Fail(dp, "a trigger has no default; it starts unset");
                case AnimatorParameterType.Bool:
                    if (def.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw r.Fail(dp, $"expected true or false, not {def.GetRawText()}");
                    b = def.GetBoolean(); break;
                case AnimatorParameterType.Int:
                    if (def.ValueKind != JsonValueKind.Number || !def.TryGetInt32(out n)) throw r.Fail(dp, $"expected a whole number, not {def.GetRawText()}");
                    break;
                case AnimatorParameterType.Float: f = r.Number(def, dp); break;
            }
        }
        return new AnimatorParameter(p.Name, type, index, b, n, f);
    }

    /// <summary>
    /// Works in passes: collect the state names, build the states, then resolve transitions, the
    /// default state and the any-state transitions. Each pass uses indices from the first, so a
    /// state's index is its position in the "states" array.
    /// </summary>
    static AnimatorLayer ReadLayer(Reader r, JsonElement e, string path, int index, Dictionary<string, AnimatorParameter> parameters, AssetDatabase? db, string file)
    {
        r.Keys(e, path, "name", "weight", "default", "states", "anyState");
        string name = r.OptString(e, path, "name") ?? (index == 0 ? "Base" : $"Layer {index}");
        float weight = e.TryGetProperty("weight", out var we) ? r.Number(we, path + ".weight") : 1f;
        if (weight < 0f || weight > 1f) throw r.Fail(path + ".weight", $"a layer weight is between 0 and 1, not {weight}");

        var se = r.Required(e, path, "states");
        r.Array(se, path + ".states");
        if (se.GetArrayLength() == 0) throw r.Fail(path + ".states", "a layer needs at least one state");

        // First the names, so that transitions may point at states written after them.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // Kept so the later passes can reach each state by index without enumerating the array
        // again.
        var stateElems = new List<JsonElement>();
        int si = 0;
        foreach (var s in se.EnumerateArray())
        {
            string sp = $"{path}.states[{si}]";
            // Needed before OptString, which can only look up keys in an object. The full check of
            // a state's keys waits until ReadState.
            if (s.ValueKind != JsonValueKind.Object) throw r.Fail(sp, $"expected a state object, not {Kind(s)}");
            string sn = r.OptString(s, sp, "name") ?? throw r.Fail(sp, "a state needs a \"name\"");
            if (sn.Length == 0) throw r.Fail(sp + ".name", "a state needs a name");
            if (!stateIndex.TryAdd(sn, si)) throw r.Fail(sp + ".name", $"another state of layer '{name}' is already called '{sn}'");
            stateElems.Add(s);
            si++;
        }
        // The same collision check as for parameter names, within one layer; two layers may use
        // the same state name.
        var hashes = new Dictionary<int, string>();
        foreach (var sn in stateIndex.Keys)
            if (!hashes.TryAdd(Animator.StringToHash(sn), sn))
                throw r.Fail($"{path}.states[{stateIndex[sn]}].name", $"the state names '{sn}' and '{hashes[Animator.StringToHash(sn)]}' have the same hash; rename one");

        var states = new AnimatorState[stateElems.Count];
        for (int i = 0; i < states.Length; i++)
            states[i] = ReadState(r, stateElems[i], $"{path}.states[{i}]", i, parameters, db, file);
        // Runs after all states are built and sets Transitions only where the key is present;
        // other states keep what their constructor gave them.
        for (int i = 0; i < states.Length; i++)
        {
            string sp = $"{path}.states[{i}]";
            if (stateElems[i].TryGetProperty("transitions", out var tr))
                states[i].Transitions = ReadTransitions(r, tr, sp + ".transitions", name, stateIndex, parameters, anyState: false);
        }

        // Without a "default" key the layer starts in its first state, index 0.
        int def = 0;
        var defName = r.OptString(e, path, "default");
        if (defName != null && !stateIndex.TryGetValue(defName, out def))
            throw r.Fail(path + ".default", $"no state '{defName}' in layer '{name}' (states: {string.Join(", ", stateIndex.Keys)})");

        var any = e.TryGetProperty("anyState", out var ae)
            ? ReadTransitions(r, ae, path + ".anyState", name, stateIndex, parameters, anyState: true)
            : Array.Empty<AnimatorTransition>();
        return new AnimatorLayer(name, index, weight, states, def, any);
    }

    static AnimatorState ReadState(Reader r, JsonElement e, string path, int index, Dictionary<string, AnimatorParameter> parameters, AssetDatabase? db, string file)
    {
        r.Keys(e, path, "name", "clip", "loop", "speed", "speedParameter", "transitions");
        // ReadLayer has already made sure that the name exists and is a non-empty string, so it is
        // not checked again.
        string name = e.GetProperty("name").GetString()!;
        // Stays null when "clip" is absent or null; a state without a clip is allowed.
        AnimationClip? clip = null;
        if (e.TryGetProperty("clip", out var ce))
        {
            string cp = path + ".clip";
            switch (ce.ValueKind)
            {
                case JsonValueKind.Null: break;
                case JsonValueKind.String:
                    string assetPath = ce.GetString()!;
                    if (db == null) throw r.Fail(cp, $"clip '{assetPath}' is named by path but there is no asset database to load it from");
                    // Asked before loading so that a clip that does not exist and a clip that
                    // fails to load get different messages.
                    if (!db.Exists(assetPath, typeof(AnimationClip)))
                        throw r.Fail(cp, $"no clip '{assetPath}' (looked for '{assetPath}{AnimationAssets.ClipExtension}' in {string.Join(", ", db.Roots)})");
                    clip = db.Load<AnimationClip>(assetPath)
                           ?? throw r.Fail(cp, $"clip '{assetPath}' could not be read (its own message is logged just before this one)");
                    break;
                case JsonValueKind.Object:
                    // A clip written in place takes the state's name unless it has its own, and
                    // its Source is the file plus the JSON path, such as
                    // "$.layers[0].states[2].clip".
                    clip = ReadClip(r, ce, cp, name, $"{file} {cp}");
                    break;
                default:
                    throw r.Fail(cp, $"expected a clip's asset path or a clip object, not {Kind(ce)}");
            }
        }
        // The state's own value wins, then the clip's, then false. A state that says "loop": false
        // therefore stops a looping clip from looping.
        bool loop = r.OptBool(e, path, "loop") ?? clip?.Loop ?? false;
        float speed = e.TryGetProperty("speed", out var spe) ? r.Number(spe, path + ".speed") : 1f;
        // -1 stands for no speed parameter, since real indices start at 0.
        int speedParam = -1;
        var spn = r.OptString(e, path, "speedParameter");
        if (spn != null)
        {
            if (!parameters.TryGetValue(spn, out var p)) throw r.Fail(path + ".speedParameter", $"no parameter '{spn}'{Known(parameters)}");
            if (p.Type != AnimatorParameterType.Float) throw r.Fail(path + ".speedParameter", $"parameter '{spn}' is a {p.Type.ToString().ToLowerInvariant()}; a speed parameter is a float");
            speedParam = p.Index;
        }
        return new AnimatorState(name, index, clip, loop, speed, speedParam);
    }

    /// <summary>
    /// Serves both a state's own transitions and a layer's "anyState" list; anyState only decides
    /// whether the key "toSelf" is accepted. The order in the file is kept, and targets are stored
    /// as state indices of the same layer.
    /// </summary>
    static AnimatorTransition[] ReadTransitions(Reader r, JsonElement e, string path, string layerName, Dictionary<string, int> states,
                                                Dictionary<string, AnimatorParameter> parameters, bool anyState)
    {
        r.Array(e, path);
        var list = new List<AnimatorTransition>();
        int i = 0;
        foreach (var t in e.EnumerateArray())
        {
            string tp = $"{path}[{i++}]";
            if (anyState) r.Keys(t, tp, "to", "when", "exitTime", "duration", "offset", "canInterrupt", "toSelf");
            else r.Keys(t, tp, "to", "when", "exitTime", "duration", "offset", "canInterrupt");
            string to = r.OptString(t, tp, "to") ?? throw r.Fail(tp, "a transition needs \"to\": the name of the state it goes to");
            if (!states.TryGetValue(to, out int target))
                throw r.Fail(tp + ".to", $"no state '{to}' in layer '{layerName}' (states: {string.Join(", ", states.Keys)})");

            // "when" may be a single string or an array of them. An empty array adds nothing, so
            // such a transition still needs an exit time to pass the check below.
            var conditions = new List<AnimatorCondition>();
            if (t.TryGetProperty("when", out var we))
            {
                string wp = tp + ".when";
                if (we.ValueKind == JsonValueKind.String) conditions.Add(ReadCondition(r, we.GetString()!, wp, parameters));
                else
                {
                    r.Array(we, wp);
                    int ci = 0;
                    foreach (var c in we.EnumerateArray())
                    {
                        string cp = $"{wp}[{ci++}]";
                        if (c.ValueKind != JsonValueKind.String) throw r.Fail(cp, $"a condition is a string like \"attack\", \"!grounded\" or \"speed > 0.5\", not {Kind(c)}");
                        conditions.Add(ReadCondition(r, c.GetString()!, cp, parameters));
                    }
                }
            }
            float? exit = t.TryGetProperty("exitTime", out var xe) ? r.Number(xe, tp + ".exitTime") : null;
            // A comparison with null is false, so a missing exit time passes.
            if (exit < 0f) throw r.Fail(tp + ".exitTime", $"an exit time is a normalised time of 0 or more, not {exit}");
            if (exit == null && conditions.Count == 0)
                throw r.Fail(tp, "a transition needs conditions (\"when\") or an \"exitTime\"; without either it would fire every frame");
            float duration = t.TryGetProperty("duration", out var de) ? r.Number(de, tp + ".duration") : 0f;
            if (duration < 0f) throw r.Fail(tp + ".duration", $"a cross-fade lasts 0 seconds or more, not {duration}");
            float offset = t.TryGetProperty("offset", out var oe) ? r.Number(oe, tp + ".offset") : 0f;
            if (offset < 0f) throw r.Fail(tp + ".offset", $"an offset is a normalised time of 0 or more, not {offset}");
            bool canInterrupt = r.OptBool(t, tp, "canInterrupt") ?? false;
            // False for ordinary transitions, because Keys has already refused the key there.
            bool toSelf = r.OptBool(t, tp, "toSelf") ?? false;
            list.Add(new AnimatorTransition(target, conditions.ToArray(), exit, duration, offset, canInterrupt, toSelf));
        }
        return list.ToArray();
    }

    static readonly string[] Ops = { ">=", "<=", "==", "!=", ">", "<" };

    // "attack" (a trigger is set, or a bool is true), "!grounded" (a bool is false), "speed > 0.5", "combo == 2".
    static AnimatorCondition ReadCondition(Reader r, string text, string path, Dictionary<string, AnimatorParameter> parameters)
    {
        string s = text.Trim();
        int opAt = -1;
        string? op = null;
        foreach (var o in Ops)
        {
            // The earliest operator wins, and the longer one if two start at the same place. In
            // "speed >= 0.5" both ">=" and ">" are found at 6, and ">=" is kept; without the
            // length rule, the result would depend on the order of Ops.
            int k = s.IndexOf(o, 1, StringComparison.Ordinal);   // from 1: a leading '!' is negation
            if (k > 0 && (opAt < 0 || k < opAt || (k == opAt && o.Length > op!.Length))) { opAt = k; op = o; }
        }
        // No operator means a bare name, perhaps with a leading '!'. That form fits triggers and
        // bools; numbers have to be compared with something.
        if (op == null)
        {
            bool negate = s.StartsWith('!');
            string pn = (negate ? s[1..] : s).Trim();
            if (!parameters.TryGetValue(pn, out var p)) throw r.Fail(path, $"no parameter '{pn}'{Known(parameters)}");
            switch (p.Type)
            {
                case AnimatorParameterType.Trigger:
                    if (negate) throw r.Fail(path, $"'{pn}' is a trigger; a condition can only wait for it to be set (\"{pn}\")");
                    return new AnimatorCondition(p.Index, ConditionMode.If, 0f);
                case AnimatorParameterType.Bool:
                    return new AnimatorCondition(p.Index, negate ? ConditionMode.IfNot : ConditionMode.If, 0f);
                default:
                    throw r.Fail(path, $"'{pn}' is {(p.Type == AnimatorParameterType.Int ? "an int" : "a float")}; compare it, e.g. \"{pn} > 0\"");
            }
        }
        // For "combo == 2" the operator is at 6, which leaves "combo" on the left and "2" on the
        // right once trimmed.
        string left = s[..opAt].Trim();
        string right = s[(opAt + op.Length)..].Trim();
        if (!parameters.TryGetValue(left, out var q)) throw r.Fail(path, $"no parameter '{left}'{Known(parameters)}");
        if (q.Type is AnimatorParameterType.Trigger or AnimatorParameterType.Bool)
            throw r.Fail(path, $"'{left}' is a {q.Type.ToString().ToLowerInvariant()}; write \"{left}\" or \"!{left}\" instead of comparing it");
        // The invariant culture reads "0.5" alike on machines that write decimals with a comma.
        // TryParse also accepts NaN and Infinity, hence the finite check.
        if (!float.TryParse(right, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold) || !float.IsFinite(threshold))
            throw r.Fail(path, $"'{right}' is not a number to compare '{left}' with");
        // Compares the value, not the spelling: "2.0" passes for an int and "2.5" does not.
        if (q.Type == AnimatorParameterType.Int && threshold != MathF.Round(threshold))
            throw r.Fail(path, $"'{left}' is an int; compare it with a whole number, not {right}");
        // The last arm stands for "!=", the only operator left. One added to Ops without an arm
        // here would silently become NotEqual.
        var mode = op switch
        {
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            ">=" => ConditionMode.GreaterOrEqual,
            "<=" => ConditionMode.LessOrEqual,
            "==" => ConditionMode.Equals,
            _ => ConditionMode.NotEqual,
        };
        return new AnimatorCondition(q.Index, mode, threshold);
    }

    /// <summary>
    /// Ends a "no parameter" message with the names that do exist, so a typing mistake is easy to
    /// spot.
    /// </summary>
    static string Known(Dictionary<string, AnimatorParameter> parameters) =>
        parameters.Count == 0 ? " (the controller declares no parameters)" : $" (parameters: {string.Join(", ", parameters.Keys)})";

    /// <summary>
    /// Words a value for "expected ..., not ..." messages; strings and numbers are quoted so the
    /// author can find them in the file.
    /// </summary>
    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>Small typed reads that fail with the file and the JSON path.</summary>
    sealed class Reader
    {
        readonly string _file;
        public Reader(string file) { _file = file; }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw r.Fail(...)". The
        /// compiler then sees that the path ends, and the call fits after ?? and inside switch
        /// expressions.
        /// </summary>
        public AssetFormatException Fail(string path, string message) => new($"{_file}: {path}: {message}");

        /// <summary>
        /// Refuses non-objects, repeated keys and unknown keys. Without this, TryGetProperty would
        /// quietly take the last of two equal keys, and a misspelt optional key would simply be
        /// ignored. With no allowed names given, any key passes and only repeats are refused.
        /// </summary>
        public void Keys(JsonElement e, string path, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, not {Kind(e)}");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name)) throw Fail($"{path}.{p.Name}", $"\"{p.Name}\" is written twice");
                // Written as System.Array because the plain name would mean this class's own Array
                // method.
                if (allowed.Length > 0 && System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (known here: {string.Join(", ", allowed)})");
            }
        }

        public void Array(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array, not {Kind(e)}");
        }

        /// <summary>
        /// Reports the path of the enclosing object, as the missing key has none. A JSON null
        /// counts as present and is left for the typed read to refuse.
        /// </summary>
        public JsonElement Required(JsonElement obj, string path, string key) =>
            obj.TryGetProperty(key, out var v) ? v : throw Fail(path, $"missing \"{key}\"");

        public float Number(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) throw Fail(path, $"expected a number, not {Kind(e)}");
            // Narrowing can overflow: 1e39 fits a double but becomes infinity as a float, and is
            // refused. Callers can therefore rely on a finite number.
            float f = (float)d;
            if (!float.IsFinite(f)) throw Fail(path, $"{e.GetRawText()} is too large");
            return f;
        }

        /// <summary>
        /// Null means only that the key is absent, which lets callers supply defaults with ??. A
        /// written null is an error, not a way to ask for the default.
        /// </summary>
        public string? OptString(JsonElement obj, string path, string key)
        {
            if (!obj.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail($"{path}.{key}", $"expected a string, not {Kind(v)}");
            return v.GetString();
        }

        /// <summary>
        /// Three results: null when absent, otherwise the written value, so a caller can tell an
        /// explicit false from no answer.
        /// </summary>
        public bool? OptBool(JsonElement obj, string path, string key)
        {
            if (!obj.TryGetProperty(key, out var v)) return null;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"{path}.{key}", $"expected true or false, not {Kind(v)}");
            return v.GetBoolean();
        }
    }
}
