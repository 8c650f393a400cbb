using SmileClinic.TestScenes;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Engine.UI;

namespace SmileClinic.Desktop.Tests.Monkey;

public sealed class PointerHandlersTests
{
    // The callbacks are found by name: a renamed engine callback must fail here, not silently.
    [Theory]
    [InlineData(typeof(Button), true)]
    [InlineData(typeof(ScrollRect), true)]
    [InlineData(typeof(Image), false)]
    [InlineData(typeof(CanvasGroup), false)]
    [InlineData(typeof(FixtureClickButton), false)]
    public void KnowsWhichBehavioursTakePointerCallbacks(Type type, bool handles) =>
        Assert.Equal(handles, PointerHandlers.Handles(type));
}
