using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>
/// A test button that takes the next colour each time it is clicked. It listens to the
/// engine's Button on the same object, so the window tests check the whole path:
/// mouse, desktop input, engine routing, the button, and the picture drawn.
/// </summary>
public sealed class FixtureClickButton : Behaviour
{
    public int clicks;
    public Color[] colors = { new(0.9f, 0.2f, 0.2f), new(0.2f, 0.75f, 0.3f), new(0.2f, 0.4f, 0.9f) };
    public Engine.UI.Text? label;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += OnClicked;
    }

    protected override void Start() => Paint();

    private void OnClicked()
    {
        clicks++;
        Paint();
    }

    private void Paint()
    {
        if (GetComponent<Image>() is { } image) image.Color = colors[clicks % colors.Length];
        if (label is not null) label.Value = $"Clicks: {clicks}";
    }
}
