/*
 * Does a controller's name resolution once, in the constructor, in passes that build on each
 * other. States and parameters come first and fill the two dictionaries; transitions and the
 * default state are then looked up in them. A transition that names something unknown is logged
 * and left out, so what remains in Transitions holds usable indices. The properties have no
 * setters, and the source controller is only read.
 */
namespace SmileClinic.Engine.Animation;

/// <summary>
/// A controller bound to one animated object: placeholders replaced by the object's name,
/// and states, parameters and transitions turned into indices so a frame does no lookups.
/// </summary>
internal sealed class BoundController
{
    public BoundController(AnimatorController source, string objectName, Services.Log? log)
    {
        Source = source;
        States = new BoundState[source.States.Count];
        StateIndex = new Dictionary<string, int>(States.Length, StringComparer.Ordinal);
        for (var i = 0; i < States.Length; i++)
        {
            var s = source.States[i];
            States[i] = new BoundState(Fill(s.Name, objectName), Fill(s.Clip.Name, objectName), s);
            // The indexer overwrites, so if two names become equal once filled in, the later state
            // takes the name. For an object called "Brush", "{Name}Idle" and "BrushIdle" both end
            // as "BrushIdle".
            StateIndex[States[i].Name] = i;
        }

        Defaults = new bool[source.Parameters.Count];
        ParameterIndex = new Dictionary<string, int>(Defaults.Length, StringComparer.Ordinal);
        for (var i = 0; i < Defaults.Length; i++)
        {
            Defaults[i] = source.Parameters[i].Default;
            ParameterIndex[source.Parameters[i].Name] = i;
        }

        var transitions = new List<BoundTransition>();
        foreach (var t in source.Transitions)
        {
            // -1 is a valid result here (any state), so a name that is not found needs a different
            // marker, -2.
            var from = t.From is null ? -1 : StateIndex.GetValueOrDefault(Fill(t.From, objectName), -2);
            var to = StateIndex.GetValueOrDefault(Fill(t.To, objectName), -2);
            var parameters = new int[t.Conditions.Count];
            var values = new bool[t.Conditions.Count];
            var ok = from != -2 && to != -2;
            // Stops at the first unknown parameter; the half-filled arrays are then dropped with
            // the transition.
            for (var i = 0; i < parameters.Length && ok; i++)
            {
                parameters[i] = ParameterIndex.GetValueOrDefault(t.Conditions[i].Parameter, -1);
                values[i] = t.Conditions[i].Value;
                ok = parameters[i] >= 0;
            }
            // NaN stands for no exit time, which BoundTransition.Holds tests before comparing
            // times.
            if (ok) transitions.Add(new BoundTransition(from, to, parameters, values, t.ExitTime ?? float.NaN));
            else log?.Error($"Controller '{source.Name}': transition {t.From ?? "(any)"} -> {t.To} names a state or parameter it does not have; ignored");
        }
        Transitions = transitions.ToArray();

        var defaultName = source.DefaultState;
        // -1 when the controller has no states or the default name matches none of them.
        DefaultState = defaultName is null ? -1 : StateIndex.GetValueOrDefault(Fill(defaultName, objectName), -1);
    }

    public AnimatorController Source { get; }
    public BoundState[] States { get; }
    public Dictionary<string, int> StateIndex { get; }
    public bool[] Defaults { get; }
    public Dictionary<string, int> ParameterIndex { get; }
    public BoundTransition[] Transitions { get; }
    public int DefaultState { get; }

    private static string Fill(string text, string objectName) =>
        text.Contains(AnimatorController.NamePlaceholder, StringComparison.Ordinal)
            ? text.Replace(AnimatorController.NamePlaceholder, objectName, StringComparison.Ordinal)
            : text;
}
