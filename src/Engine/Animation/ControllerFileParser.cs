/*
 * Turns YAML text into an AnimatorController, stopping with an AnimationFormatException at the
 * first problem. Parse takes the sections in a fixed order, whatever their order in the file:
 * parameters and clips, then states, then the default state and transitions, so that a reference
 * can be checked against what has already been read. Clips from the "clips" section are kept in
 * _namedClips, where ReadState finds them by name. The Read methods each handle one kind of entry
 * and pass down a "where" text that says in errors which entry is at fault. The small readers at
 * the end check the shape of single nodes and take line numbers from them.
 */
using System.Globalization;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Mathematics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Animation;

/// <summary>The controller file reader behind <see cref="AnimatorControllerLoader"/>; one instance per file.</summary>
internal sealed class ControllerFileParser
{
    /// <summary>
    /// These lists are both the check and the text of the "expected one of" message. A key that a
    /// reader starts to use must be added here too, or CheckKeys rejects the file before the reader
    /// sees it.
    /// </summary>
    private static readonly string[] s_topKeys = { "name", "parameters", "default", "states", "transitions", "clips" };
    private static readonly string[] s_stateKeys = { "clip", "speed" };
    private static readonly string[] s_clipKeys = { "length", "loop", "curves", "events" };
    private static readonly string[] s_curveKeys = { "path", "property", "component", "ease", "keys" };
    private static readonly string[] s_eventKeys = { "time", "method", "argument" };
    private static readonly string[] s_transitionKeys = { "from", "to", "when", "exitTime" };

    private readonly string _file;
    /// <summary>
    /// Holds only clips from the "clips" section; a clip written inside a state is not added.
    /// States that name the same clip share one AnimationClip instance.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _namedClips = new(StringComparer.Ordinal);

    public ControllerFileParser(string file) => _file = file;

    public AnimatorController Parse(string text, string defaultName)
    {
        var root = ReadRoot(text);
        // Runs before any value is read, so a misspelt optional key is an error and not silently
        // treated as absent.
        CheckKeys(root, s_topKeys, "controller");

        var controller = new AnimatorController(OptionalString(root, "name", "controller") ?? defaultName);

        if (Child(root, "parameters") is { } parameters)
        {
            foreach (var (key, value) in Entries(parameters, "parameters"))
            {
                var name = Scalar(key, "parameters");
                // AddParameter refuses duplicates as well, but with an ArgumentException that
                // knows neither file nor line. The duplicate state check below exists for the same
                // reason.
                if (controller.Parameters.Any(p => p.Name == name)) throw Error($"parameter '{name}'", "is listed twice", key);
                controller.AddParameter(name, Bool(value, $"parameter '{name}'"));
            }
        }

        if (Child(root, "clips") is { } clips)
        {
            foreach (var (key, value) in Entries(clips, "clips"))
            {
                var name = Scalar(key, "clips");
                if (_namedClips.ContainsKey(name)) throw Error($"clip '{name}'", "is defined twice", key);
                // Clips are read whether or not a state uses them, so an error in an unused clip
                // still rejects the file.
                _namedClips[name] = ReadClip(name, value);
            }
        }

        var states = Child(root, "states") ?? throw Error("controller", "key 'states' is missing", root);
        foreach (var (key, value) in Entries(states, "states"))
        {
            var name = Scalar(key, "states");
            if (controller.FindState(name) is not null) throw Error($"state '{name}'", "is defined twice", key);
            ReadState(controller, name, value);
        }
        // Reached with an empty mapping, "states: {}"; a missing "states" key has already failed
        // above.
        if (controller.States.Count == 0) throw Error("states", "a controller needs at least one state", states);

        // Without this key DefaultState stays unset, and the controller falls back to the first
        // state added.
        if (OptionalString(root, "default", "controller") is { } defaultState)
        {
            if (controller.FindState(defaultState) is null) throw Error("controller", $"key 'default': no state '{defaultState}'", Child(root, "default")!);
            controller.DefaultState = defaultState;
        }

        if (Child(root, "transitions") is { } transitions)
        {
            if (transitions is not YamlSequenceNode list) throw Error("transitions", "expected a list", transitions);
            // Transitions keep their list order. They are numbered from 1 in messages, so the
            // first is "transition 1".
            for (var i = 0; i < list.Children.Count; i++) controller.AddTransition(ReadTransition(controller, list.Children[i], i + 1));
        }
        return controller;
    }

    private YamlMappingNode ReadRoot(string text)
    {
        // No node exists yet to take a line from, so these two errors are built directly instead
        // of through Error. Syntax problems carry the line the YAML reader reports; an empty file
        // gets 0.
        if (!SafeYaml.TryLoad(text, out var documents, out var problem))
            throw new AnimationFormatException(_file, "file", $"not valid YAML: {problem.Reason} (column {problem.Column})", problem.Line);
        if (documents.Count == 0) throw new AnimationFormatException(_file, "file", "the file is empty", 0);
        return documents[0].RootNode as YamlMappingNode
            ?? throw Error("file", "expected a mapping with 'states' at the top", documents[0].RootNode);
    }

    private void ReadState(AnimatorController controller, string name, YamlNode node)
    {
        var where = $"state '{name}'";
        var map = Mapping(node, where);
        CheckKeys(map, s_stateKeys, where);
        var clipNode = Child(map, "clip") ?? throw Error(where, "key 'clip' is missing", node);
        AnimationClip clip;
        // A single value is the name of a clip in "clips"; anything else is read as a clip written
        // in place, which takes the state's name. So "clip: Wave" is a lookup, while "clip: {
        // length: 1 }" under state "Idle" makes a clip called "Idle".
        if (clipNode is YamlScalarNode s)
        {
            var clipName = s.Value ?? "";
            if (!_namedClips.TryGetValue(clipName, out clip!)) throw Error(where, $"key 'clip': no clip '{clipName}' in 'clips'", clipNode);
        }
        else clip = ReadClip(name, clipNode);
        var speed = Child(map, "speed") is { } sp ? Float(sp, $"{where} key 'speed'") : 1f;
        // Zero is allowed; only negative speeds are refused.
        if (speed < 0) throw Error(where, "key 'speed': must not be negative", Child(map, "speed")!);
        controller.AddState(name, clip, speed);
    }

    private AnimationClip ReadClip(string name, YamlNode node)
    {
        var where = $"clip '{name}'";
        var map = Mapping(node, where);
        CheckKeys(map, s_clipKeys, where);

        var curves = new List<AnimationCurve>();
        if (Child(map, "curves") is { } curveList)
        {
            var items = Sequence(curveList, $"{where} key 'curves'");
            for (var i = 0; i < items.Count; i++) curves.Add(ReadCurve($"{where} curve {i + 1}", items[i]));
        }
        var events = new List<AnimationEvent>();
        if (Child(map, "events") is { } eventList)
        {
            var items = Sequence(eventList, $"{where} key 'events'");
            for (var i = 0; i < items.Count; i++) events.Add(ReadEvent($"{where} event {i + 1}", items[i]));
        }

        // The default length is the latest curve end or event time. Curves ending at 0.5 and 1.2
        // with an event at 1.5 give 1.5; a clip with neither gives 0. A "length" key replaces this
        // value, and may be shorter than the curves.
        var end = 0f;
        foreach (var c in curves) end = Math.Max(end, c.EndTime);
        foreach (var e in events) end = Math.Max(end, e.Time);
        var length = end;
        if (Child(map, "length") is { } lengthNode)
        {
            length = Float(lengthNode, $"{where} key 'length'");
            if (length < 0) throw Error(where, "key 'length': must not be negative", lengthNode);
        }
        var loop = Child(map, "loop") is { } loopNode && Bool(loopNode, $"{where} key 'loop'");

        var clip = new AnimationClip(name, length, loop);
        foreach (var c in curves) clip.AddCurve(c);
        for (var i = 0; i < events.Count; i++)
        {
            // Can only fail with an explicit "length", since the derived one is at least as large
            // as each event time. With "length: 1", an event at 1 passes and one at 1.5 is
            // refused. The check waits until here because the length is not known while the events
            // are read.
            if (events[i].Time > length)
                throw Error($"{where} event {i + 1}", $"key 'time': {events[i].Time} is after the clip's end ({length})", map);
            clip.AddEvent(events[i]);
        }
        return clip;
    }

    private AnimationCurve ReadCurve(string where, YamlNode node)
    {
        var map = Mapping(node, where);
        CheckKeys(map, s_curveKeys, where);
        // An absent path becomes the empty string, which BoundState takes as the animated object
        // itself.
        var path = OptionalString(map, "path", where) ?? "";
        var propertyNode = Child(map, "property") ?? throw Error(where, "key 'property' is missing", node);
        var propertyText = Scalar(propertyNode, where);
        if (!AnimatedProperties.TryParse(propertyText, out var property))
            throw Error(where, $"key 'property': unknown property '{propertyText}' (position.x|y|z, rotation.x|y|z, scale.x|y|z, color.r|g|b|a, alpha, active, sprite, enabled, group.alpha)", propertyNode);
        var component = OptionalString(map, "component", where);
        // The two checks together tie "component" to "enabled" curves: required there, refused
        // elsewhere. BoundState relies on the type name to find the behaviour.
        if (property == AnimatedProperty.Enabled && component is null) throw Error(where, "key 'component': an 'enabled' curve names the behaviour type it switches", node);
        if (property != AnimatedProperty.Enabled && component is not null) throw Error(where, "key 'component': only 'enabled' curves name a component", Child(map, "component")!);
        // Applies to keys that give no easing of their own; a third element in a key overrides it.
        var defaultEase = Child(map, "ease") is { } easeNode ? ReadEasing(easeNode, $"{where} key 'ease'") : Ease.Linear;

        var keysNode = Child(map, "keys") ?? throw Error(where, "key 'keys' is missing", node);
        var items = Sequence(keysNode, $"{where} key 'keys'");
        if (items.Count == 0) throw Error(where, "key 'keys': a curve needs at least one key", keysNode);
        var keys = new Keyframe[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var keyWhere = $"{where} key {i + 1}";
            if (items[i] is not YamlSequenceNode k || k.Children.Count is < 2 or > 3)
                throw Error(keyWhere, "expected [time, value] or [time, value, easing]", items[i]);
            var time = Float(k.Children[0], $"{keyWhere} time");
            if (time < 0) throw Error(keyWhere, "time must not be negative", k);
            // Times may repeat but not go back: 0, 0.5, 0.5 is accepted, while 0, 0.5, 0.4 fails
            // at the third key.
            if (i > 0 && time < keys[i - 1].Time) throw Error(keyWhere, $"time {time} comes before the previous key's {keys[i - 1].Time}", k);
            // Read for each key whatever the property, so a wrong easing name is reported even on
            // a flag or sprite key, though only numeric keys pass it on.
            var ease = k.Children.Count == 3 ? ReadEasing(k.Children[2], $"{keyWhere} easing") : defaultEase;
            // The property decides how the second element is read: true or false for switches,
            // text for sprites, a finite number for the rest. For a sprite key, an empty value,
            // "null" or "~" gives a null sprite.
            keys[i] = property switch
            {
                AnimatedProperty.Active or AnimatedProperty.Enabled => Keyframe.Flag(time, Bool(k.Children[1], $"{keyWhere} value")),
                AnimatedProperty.Sprite => Keyframe.Sprite(time, k.Children[1] is YamlScalarNode { Value: { Length: > 0 } v } && v != "null" && v != "~" ? v : null),
                _ => new Keyframe(time, Float(k.Children[1], $"{keyWhere} value"), ease),
            };
        }
        return new AnimationCurve(path, property, keys, component);
    }

    private AnimationEvent ReadEvent(string where, YamlNode node)
    {
        var map = Mapping(node, where);
        CheckKeys(map, s_eventKeys, where);
        var timeNode = Child(map, "time") ?? throw Error(where, "key 'time' is missing", node);
        var time = Float(timeNode, $"{where} key 'time'");
        // Only the lower limit is checked here; ReadClip checks the upper one once it knows the
        // clip's length.
        if (time < 0) throw Error(where, "key 'time': must not be negative", timeNode);
        var method = OptionalString(map, "method", where);
        if (string.IsNullOrWhiteSpace(method)) throw Error(where, "key 'method' is missing", node);
        object? argument = null;
        if (Child(map, "argument") is { } argNode)
        {
            if (argNode is not YamlScalarNode arg) throw Error(where, "key 'argument': expected an int, float, string or bool", argNode);
            argument = TypedScalar(arg);
        }
        return new AnimationEvent(time, method, argument);
    }

    // Quoted scalars are strings; plain ones are bools, whole numbers, decimals, or else strings.
    private static object TypedScalar(YamlScalarNode node)
    {
        var text = node.Value ?? "";
        // Quoting is the way to pass text that looks like another type: '3' in quotes stays a
        // string.
        if (node.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) return text;
        if (text == "true") return true;
        if (text == "false") return false;
        // Whole numbers must be tried before decimals, because "3" would also parse as a float. So
        // 3 becomes an int and 3.0 a float; 3000000000 does not fit an int and becomes a float
        // too. The type matters because BoundState hands the argument to MethodCache.Pick when it
        // chooses a method.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return text;
    }

    private AnimatorTransition ReadTransition(AnimatorController controller, YamlNode node, int number)
    {
        var where = $"transition {number}";
        var map = Mapping(node, where);
        CheckKeys(map, s_transitionKeys, where);
        var from = OptionalString(map, "from", where);
        // Names are compared as written, before any placeholder is filled: a state listed as
        // "{Name}Idle" must be spelt that way here, not "BrushIdle". Leaving "from" out gives
        // null, meaning any state.
        if (from is not null && controller.FindState(from) is null) throw Error(where, $"key 'from': no state '{from}'", Child(map, "from")!);
        var to = OptionalString(map, "to", where) ?? throw Error(where, "key 'to' is missing", node);
        if (controller.FindState(to) is null) throw Error(where, $"key 'to': no state '{to}'", Child(map, "to")!);

        var conditions = new List<TransitionCondition>();
        if (Child(map, "when") is { } when)
        {
            foreach (var (key, value) in Entries(when, $"{where} key 'when'"))
            {
                var parameter = Scalar(key, where);
                // Parameters have to be declared in the file, even those meant to start as false.
                if (!controller.Parameters.Any(p => p.Name == parameter)) throw Error(where, $"key 'when': no parameter '{parameter}'", key);
                conditions.Add(new TransitionCondition(parameter, Bool(value, $"{where} key 'when' {parameter}")));
            }
        }
        float? exitTime = null;
        if (Child(map, "exitTime") is { } exitNode)
        {
            exitTime = Float(exitNode, $"{where} key 'exitTime'");
            // There is no upper limit, so a value above 1 is accepted.
            if (exitTime < 0) throw Error(where, "key 'exitTime': must not be negative", exitNode);
        }
        // The AnimatorTransition constructor enforces the same rule, but its exception has no file
        // or line. An empty "when: {}" counts as no conditions.
        if (conditions.Count == 0 && exitTime is null) throw Error(where, "needs 'when' conditions or an 'exitTime'", node);
        return new AnimatorTransition(from, to, conditions, exitTime);
    }

    // ----- small readers that turn YAML shape problems into errors with a location -----

    private static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    /// <summary>
    /// A key that is itself a list or mapping fails in Scalar before its name is compared.
    /// </summary>
    private void CheckKeys(YamlMappingNode map, string[] allowed, string where)
    {
        foreach (var key in map.Children.Keys)
        {
            var name = Scalar(key, where);
            if (Array.IndexOf(allowed, name) < 0)
                throw Error(where, $"unknown key '{name}' (expected one of: {string.Join(", ", allowed)})", key);
        }
    }

    /// <summary>
    /// Keeps the key nodes beside the values, so that an error about a name can point to the line
    /// of the key.
    /// </summary>
    private List<(YamlNode Key, YamlNode Value)> Entries(YamlNode node, string where) =>
        Mapping(node, where).Children.Select(kv => (kv.Key, kv.Value)).ToList();

    private YamlMappingNode Mapping(YamlNode node, string where) =>
        node as YamlMappingNode ?? throw Error(where, "expected a mapping", node);

    private IList<YamlNode> Sequence(YamlNode node, string where) =>
        (node as YamlSequenceNode)?.Children ?? throw Error(where, "expected a list", node);

    private string Scalar(YamlNode node, string where) =>
        (node as YamlScalarNode)?.Value ?? throw Error(where, "expected a single value", node);

    /// <summary>
    /// Null means the key is absent. A key that is present but holds a list or mapping is an error,
    /// not null.
    /// </summary>
    private string? OptionalString(YamlMappingNode map, string key, string where) =>
        Child(map, key) is { } node ? Scalar(node, $"{where} key '{key}'") : null;

    private float Float(YamlNode node, string where)
    {
        var text = Scalar(node, where);
        // The invariant culture makes "0.5" read the same on any machine. TryParse also accepts
        // "NaN" and "Infinity", so IsFinite is needed to keep them out of times and values, where
        // the range checks would let NaN through.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw Error(where, $"'{text}' is not a number", node);
    }

    /// <summary>
    /// Only the exact lower-case words count; "True", "yes" and "1" are errors.
    /// </summary>
    private bool Bool(YamlNode node, string where) => Scalar(node, where) switch
    {
        "true" => true,
        "false" => false,
        var text => throw Error(where, $"'{text}' is not true or false", node),
    };

    private Ease ReadEasing(YamlNode node, string where)
    {
        var text = Scalar(node, where);
        // Case must match the enum member. TryParse also accepts numeric text, even for a value no
        // member has, and IsDefined turns that away.
        if (Enum.TryParse<Ease>(text, ignoreCase: false, out var e) && Enum.IsDefined(e)) return e;
        throw Error(where, $"unknown easing '{text}' ({string.Join(", ", Enum.GetNames<Ease>())})", node);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" after
    /// "??" and in switch arms, and the compiler knows that the path ends there. The line is where
    /// the given node starts, so pass the node closest to the problem.
    /// </summary>
    private AnimationFormatException Error(string where, string reason, YamlNode node) =>
        new(_file, where, reason, (int)node.Start.Line);
}
