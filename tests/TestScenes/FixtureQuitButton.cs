using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>A fixture button that asks the application to quit when clicked, as the main menu's exit panel does.</summary>
public sealed class FixtureQuitButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += () => Runtime!.Services.Application.Quit();
    }
}
