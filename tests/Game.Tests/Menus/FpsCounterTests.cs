/*
 * Checks the text and colour that FPS_Counter writes, by running one object in a headless host
 * whose frame length the test picks. Counter builds that host, and each test then steps it and
 * reads the Text component or the counter's own fields.
 */
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Tests.Menus;

public sealed class FpsCounterTests
{
    private static (HeadlessHost Host, Text Text, FPS_Counter Counter) Counter(float frameSeconds)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        Text? text = null;
        FPS_Counter? counter = null;
        host.Runtime.SceneManager.AddToBuild("Fps", scene =>
        {
            var obj = scene.CreateObject("Fps");
            text = obj.AddComponent<Text>();
            counter = obj.AddComponent<FPS_Counter>();
        });
        host.LoadScene("Fps");
        // Set after loading, so the chosen frame length applies only to the frames the test steps
        // itself.
        host.Clock.Seconds = frameSeconds;
        return (host, text!, counter!);
    }

    [Theory]
    [InlineData(14f, "red")]
    [InlineData(20f, "yellow")]
    [InlineData(25f, "green")]
    [InlineData(30f, "green")]
    public void TheRateIsColouredByHowSmoothItIs(float rate, string colour)
    {
        var (host, text, _) = Counter(1f / rate);
        // Steps a little over one second of clock time: at rate 14 this is 16 frames, about 1.14
        // s, and at rate 25 it is 30 frames, 1.2 s.
        host.Step((int)(rate * 1.2f));
        Assert.Equal(rate.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " FPS", text.Value);
        var c = text.Color;
        // Full red without green counts as red, full red with some green as yellow, and anything
        // else as green.
        Assert.Equal(colour, c.R == 1f && c.G == 0f ? "red" : c.R == 1f ? "yellow" : "green");
    }

    [Fact]
    public void FramesThatTookNoTimeAreSkipped()
    {
        var (host, text, counter) = Counter(0f);
        counter.frames = 0;
        counter.accum = 0f;
        host.Step(30);
        Assert.Equal(0, counter.frames);
        Assert.Equal(0f, counter.accum);
        Assert.DoesNotContain("Infinity", text.Value);
        Assert.DoesNotContain("NaN", text.Value);
        host.AssertNoFaults();
    }
}
