using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Menus;

/// <summary>A menu or popup whose animation controller opens it while "IsOpen" is true.</summary>
public sealed class Menu : Behaviour
{
    [RuntimeState] private Animator? _animtor;

    public bool IsOpen
    {
        get => Controller is { } a && a.GetBool("IsOpen");
        set => Controller?.SetBool("IsOpen", value);
    }

    private Animator? Controller => _animtor ??= SceneObject?.GetComponent<Animator>();

    protected override void Awake() => _animtor = SceneObject.GetComponent<Animator>();
}
