using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// The buttons a player could tap right now: live, active and enabled, interactable with
/// every group above, their centre on the picture, and the hit test at that centre routes
/// the press to the button itself (so nothing drawn above it, such as a loading cover or a
/// popup, takes the tap). Lists are reused between calls.
/// </summary>
internal sealed class NavigationFinder
{
    private readonly Runtime _runtime;
    private readonly List<Button> _buttons = new();
    private readonly List<NavigationTarget> _targets = new();

    public NavigationFinder(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<NavigationTarget> Targets => _targets;

    /// <summary>Finds the tappable buttons again; returns how many there are.</summary>
    public int Refresh()
    {
        _buttons.Clear();
        _targets.Clear();
        if (_runtime.MainCamera is not { } camera) return 0;
        Collect(_runtime.SceneManager.ActiveScene);
        Collect(_runtime.SceneManager.Persistent);
        var toScreen = camera.WorldToScreenMatrix();
        var viewport = _runtime.Screen.Viewport;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            var obj = button.SceneObject;
            var centre = Centre(obj, toScreen);
            if (!viewport.Contains(centre)) continue;
            if (!ReferenceEquals(PointerHandlers.PressTarget(_runtime.Input.HitTest(centre)), obj)) continue;
            _targets.Add(new NavigationTarget(button, centre));
        }
        _buttons.Clear();
        return _targets.Count;
    }

    private void Collect(Scene? scene)
    {
        if (scene is null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(_buttons);
    }

    /// <summary>The middle of what is drawn for the button (its image, else its rect), in screen pixels.</summary>
    private static Vector2 Centre(SceneObject obj, in Matrix3x2 worldToScreen)
    {
        var local = Vector2.Zero;
        if (obj.GetComponent<Image>() is { } image) local = image.LocalRect.Center;
        else if (obj.GetComponent<RectTransform>() is { } rect) local = rect.Rect.Center;
        return Vector2.Transform(local, ScreenSpace.ObjectToScreen(obj, worldToScreen));
    }
}
