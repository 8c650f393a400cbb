using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// A full-screen menu or a popup. Its animation controller opens it while "IsOpen" is
/// true and closes it when "IsOpen" turns false; the closing animation ends with
/// <see cref="ResetObject"/>.
/// </summary>
public sealed class Menu : Behaviour
{
    [RuntimeState] private Animator? _animtor;

    public bool IsOpen
    {
        get => Controller is { } a && a.GetBool("IsOpen");
        set
        {
            if (Controller is { } a) a.SetBool("IsOpen", value);
        }
    }

    // Looked up again if asked before creation: a popup that starts inactive is opened by
    // code that may read the flag first.
    private Animator? Controller => _animtor.IsAlive() ? _animtor : _animtor = SceneObject?.GetComponent<Animator>();

    protected override void Awake()
    {
        _animtor = SceneObject.GetComponent<Animator>();
        FillParent();
    }

    /// <summary>Bound to the end of the closing animation.</summary>
    public void ResetObject() => SceneObject.SetActive(false);

    /// <summary>Hides the object of that name anywhere in the scene, if it is there and shown.</summary>
    public void DisableObject(string objectName)
    {
        var found = Runtime?.Find(objectName);
        if (found != null && found.ActiveSelf) found.SetActive(false);
    }

    // Menus have no anchors to stretch: the rect takes its parent's rect (or the whole
    // reference canvas under a parent without one), which is what zero corner offsets mean.
    private void FillParent()
    {
        if (SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        var parentRect = SceneObject.Parent?.GetComponent<RectTransform>();
        var area = parentRect?.Rect ?? new RectF(
            -ScreenInfo.CanvasWidth / 2f, -ScreenInfo.CanvasHeight / 2f, ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
        rect.Width = area.Width;
        rect.Height = area.Height;
        rect.AnchoredPosition = new Vector2(area.X + rect.Pivot.X * area.Width, area.Y + rect.Pivot.Y * area.Height);
    }
}
