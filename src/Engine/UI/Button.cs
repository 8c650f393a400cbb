using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Engine.UI;

/// <summary>
/// A pressable interface element. A click is a press and a release on this button while it
/// is interactable (and every group above it allows interaction); a drag that starts on it
/// and scrolls a list is not a click. A click raises <see cref="Clicked"/> and then runs the
/// <see cref="OnClick"/> bindings in order. While held the button shrinks to
/// <see cref="PressedScale"/> and springs back on release; it plays no sound itself.
///
/// A binding's target path is found as <see cref="BindingTargets"/> says, at click time, so
/// objects made later are found.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    public const float PressedScale = 0.92f;
    private const float PressRate = 30f;
    private const float Stiffness = 400f;
    private const float Damping = 18f;

    public bool Interactable = true;
    public List<ButtonBinding> OnClick = new();

    [RuntimeState] private bool _held;
    [RuntimeState] private bool _animating;
    [RuntimeState] private float _factor = 1f;
    [RuntimeState] private float _factorVelocity;
    [RuntimeState] private Vector3 _restScale;

    public event Action? Clicked;

    public bool IsPressed => _held;

    /// <summary>Own flag and every live group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        if (!_animating) _restScale = SceneObject.LocalScale;
        _held = true;
        _animating = true;
    }

    public void OnPointerUp(PointerEventData pointer) => _held = false;

    public void OnPointerClick(PointerEventData pointer)
    {
        if (IsInteractable()) Click();
    }

    /// <summary>Runs the click as if the player had tapped the button (no interactable check).</summary>
    public void Click()
    {
        var runtime = Runtime;
        try { Clicked?.Invoke(); }
        catch (Exception e)
        {
            if (runtime is null) throw;
            runtime.Faults.Report(this, nameof(Clicked), e);
        }
        for (var i = 0; i < OnClick.Count; i++)
        {
            var binding = OnClick[i];
            var target = ResolveTarget(binding.Target);
            if (target is null)
            {
                runtime?.Log.Error($"Button '{SceneObject.Path}': click target '{binding.Target}' for {binding.Method} not found");
                continue;
            }
            target.SendMessage(binding.Method, binding.Argument);
        }
    }

    public SceneObject? ResolveTarget(string path) => BindingTargets.Resolve(SceneObject, path);

    protected internal override void OnDisable()
    {
        if (_animating) SceneObject.LocalScale = _restScale;
        _held = false;
        _animating = false;
        _factor = 1f;
        _factorVelocity = 0f;
    }

    // Interface feel runs on real time: buttons of a paused game still spring.
    protected internal override void Update()
    {
        if (!_animating || Runtime is not { } rt) return;
        var dt = rt.Time.UnscaledDeltaTime;
        if (_held)
        {
            _factor += (PressedScale - _factor) * (1f - MathF.Exp(-PressRate * dt));
            _factorVelocity = 0f;
        }
        else
        {
            // A slightly underdamped spring: the button overshoots a touch and settles.
            var steps = Math.Max(1, (int)MathF.Ceiling(dt / 0.005f));
            var h = dt / steps;
            for (var i = 0; i < steps; i++)
            {
                _factorVelocity += (Stiffness * (1f - _factor) - Damping * _factorVelocity) * h;
                _factor += _factorVelocity * h;
            }
            if (MathF.Abs(1f - _factor) < 0.0005f && MathF.Abs(_factorVelocity) < 0.01f)
            {
                _factor = 1f;
                _factorVelocity = 0f;
                _animating = false;
            }
        }
        SceneObject.LocalScale = _restScale * _factor;
    }
}
