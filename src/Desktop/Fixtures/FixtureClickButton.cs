using System.Numerics;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Desktop.Fixtures;

/// <summary>
/// A test button that takes the next colour each time it is clicked (pressed and
/// released inside it). It reads the frame's raw input itself, so the window tests
/// check the desktop's input path without depending on the engine's routing.
/// </summary>
internal sealed class FixtureClickButton : Behaviour
{
    public int clicks;
    public Color[] colors = { new(0.9f, 0.2f, 0.2f), new(0.2f, 0.75f, 0.3f), new(0.2f, 0.4f, 0.9f) };
    public FixtureRect? label;

    [RuntimeState] private bool _pressed;

    internal InputRouter? Input { get; set; }

    protected override void Start() => Paint();

    protected override void Update()
    {
        if (Input is null) return;
        foreach (var e in Input.Frame)
        {
            if (e.Kind == InputEventKind.PointerDown) _pressed = Contains(e.Position);
            else if (e.Kind == InputEventKind.PointerUp)
            {
                if (_pressed && Contains(e.Position))
                {
                    clicks++;
                    Paint();
                }
                _pressed = false;
            }
        }
    }

    private void Paint()
    {
        if (GetComponent<FixtureRect>() is { } rect) rect.color = colors[clicks % colors.Length];
        if (label is not null) label.text = $"Clicks: {clicks}";
    }

    private bool Contains(Vector2 screen)
    {
        var camera = Runtime?.MainCamera;
        var rect = GetComponent<FixtureRect>();
        if (camera is null || rect is null) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, SceneObject.Position.Z - camera.SceneObject.Position.Z));
        var local = SceneObject.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= rect.size.X / 2f && MathF.Abs(local.Y) <= rect.size.Y / 2f;
    }
}
