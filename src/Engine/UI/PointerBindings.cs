using System.Reflection;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Engine.UI;

/// <summary>
/// Calls named methods when the pointer is pressed on this object, released after such a
/// press (wherever it is), and on every frame of a drag that started on it: the way scene
/// data binds a stitching area or a frame being dragged to game code, on any object that
/// takes presses (a raycast-target image or an enabled trigger area). Targets resolve as
/// button targets do.
///
/// The drag bindings run late in the frame, after every update, so that whatever follows the
/// finger with a lag has already moved; they run each frame of the drag, moved or not, until
/// the release. They run every frame, so parameterless calls are resolved once into delegates
/// and reused while their target lives; a binding with an argument goes through
/// <see cref="SceneObject.SendMessage"/> each time.
/// </summary>
public sealed class PointerBindings : Behaviour, IPointerHandler, IDragHandler
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public List<ButtonBinding> OnPress = new();
    public List<ButtonBinding> OnRelease = new();
    public List<ButtonBinding> OnDragging = new();

    private readonly Dictionary<ButtonBinding, Resolved> _resolved = new();
    [RuntimeState] private bool _dragging;

    private sealed class Resolved
    {
        public SceneObject? Target;
        public readonly List<(Behaviour Owner, Action Call)> Calls = new();
    }

    public void OnPointerDown(PointerEventData pointer) => Run(OnPress);

    public void OnPointerUp(PointerEventData pointer)
    {
        _dragging = false;
        Run(OnRelease);
    }

    public void OnBeginDrag(PointerEventData pointer) => _dragging = true;
    public void OnEndDrag(PointerEventData pointer) => _dragging = false;
    protected internal override void OnDisable() => _dragging = false;

    protected internal override void LateUpdate()
    {
        if (_dragging) Run(OnDragging);
    }

    private void Run(List<ButtonBinding> bindings)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Argument is not null)
            {
                var target = BindingTargets.Resolve(SceneObject, binding.Target);
                if (target is null) Missing(binding);
                else target.SendMessage(binding.Method, binding.Argument);
                continue;
            }
            var resolved = Resolve(binding);
            if (resolved is null) continue;
            for (var k = 0; k < resolved.Calls.Count; k++)
            {
                var (owner, call) = resolved.Calls[k];
                if (owner.IsDestroyed) continue;
                try { call(); }
                catch (Exception e)
                {
                    if (Runtime is not { } rt) throw;
                    rt.Faults.Report(owner, binding.Method, e);
                }
            }
        }
    }

    /// <summary>The binding's target and its parameterless receivers; looked up again once the target has gone.</summary>
    private Resolved? Resolve(ButtonBinding binding)
    {
        if (_resolved.TryGetValue(binding, out var known) && known.Target is { } t && !t.IsDestroyed) return known;
        var target = BindingTargets.Resolve(SceneObject, binding.Target);
        if (target is null)
        {
            Missing(binding);
            return null;
        }
        var resolved = known ?? new Resolved();
        resolved.Target = target;
        resolved.Calls.Clear();
        foreach (var component in target.Components)
        {
            if (component is not Behaviour b) continue;
            var method = b.GetType().GetMethod(binding.Method, Flags, Type.EmptyTypes);
            if (method is null || method.ReturnType != typeof(void)) continue;
            resolved.Calls.Add((b, (Action)Delegate.CreateDelegate(typeof(Action), b, method)));
        }
        if (resolved.Calls.Count == 0)
            Runtime?.Log.Error($"Pointer binding on '{SceneObject.Path}': no behaviour of '{target.Path}' has a method '{binding.Method}' without arguments");
        _resolved[binding] = resolved;
        return resolved;
    }

    private void Missing(ButtonBinding binding) =>
        Runtime?.Log.Error($"Pointer binding on '{SceneObject.Path}': target '{binding.Target}' for {binding.Method} not found");
}
