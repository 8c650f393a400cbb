using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>A fixture button whose click throws: the monkey must catch it as a fault and fail the run.</summary>
public sealed class FixtureFaultyButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += () => throw new InvalidOperationException("the fixture's faulty button was clicked");
    }
}
