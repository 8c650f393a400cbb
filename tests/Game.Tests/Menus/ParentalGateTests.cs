/*
 * Follows a link from ExternalLink.Open through the grown-up check, which asks for a three-second
 * hold and then for the number named in words. Most tests ask for a link, act on the gate by
 * PassGate, touch, key or direct call, and then look at the links recorded as opened. A link may
 * be recorded only after the right answer; a wrong number, the back key, a cancel or a missing
 * gate leaves the list empty.
 */
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

public sealed class ParentalGateTests
{
    /// <summary>
    /// A store link using the market scheme is opened as a web page with the same id, while an
    /// ordinary web address passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.game", "https://store.example.com/apps/details?id=com.example.game")]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    public void ALinkOpensOnlyAfterTheHoldAndTheNamedNumber(string asked, string opened)
    {
        var world = AdsWorld.Create();
        ExternalLink.Open(world.Runtime, asked);
        // Waiting alone, even for longer than the hold lasts, must not open the link.
        world.Host.StepSeconds(5f);
        Assert.Empty(world.Links.Opened);
        Assert.True(world.Gate.IsOpen);

        world.PassGate();
        Assert.Equal(opened, Assert.Single(world.Links.Opened));
        Assert.False(world.Gate.IsOpen);
        Assert.False(world.Host.Require("ParentalGate").FindChild("Panel")!.ActiveSelf);
    }

    [Fact]
    public void TheQuestionNamesTheNumberOnTheCorrectButtonInWords()
    {
        var world = AdsWorld.Create();
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        world.Host.PressAtScreen(world.Host.ScreenPointOf(world.Host.Require("ParentalGate/Panel/Hold")));
        // Just over the three seconds, so the question and its answers have been set.
        world.Host.StepSeconds(3.1f);
        var gate = world.Gate;
        var words = new[] { "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };
        // FindIndex gives -1 when no word matches, which becomes 0 and fails the next check; "one"
        // at index 0 becomes 1. The leading space keeps the ending of a longer word from matching.
        var named = Array.FindIndex(words, w => gate.questionText!.Value.EndsWith(" " + w, StringComparison.Ordinal)) + 1;
        Assert.True(named >= 1);
        Assert.Equal(named.ToString(), gate.answers[gate.CorrectSlot]!.Value);
        Assert.Equal(4, gate.answers.Select(a => a!.Value).Distinct().Count());
    }

    [Fact]
    public void AWrongNumberDropsTheLink()
    {
        var world = AdsWorld.Create();
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        world.PassGate(rightNumber: false);
        Assert.Empty(world.Links.Opened);
        Assert.False(world.Gate.IsOpen);
    }

    // Letting go before three seconds starts the count again.
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.05f, true)]
    public void TheHoldMustLastThreeSecondsWithoutLettingGo(float held, bool asksForTheNumber)
    {
        var world = AdsWorld.Create();
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        var hold = world.Host.ScreenPointOf(world.Host.Require("ParentalGate/Panel/Hold"));
        world.Host.PressAtScreen(hold);
        world.Host.StepSeconds(2f);
        world.Host.Release();
        world.Host.Step();
        world.Host.PressAtScreen(hold);
        world.Host.StepSeconds(held);
        Assert.Equal(asksForTheNumber, world.Gate.CorrectSlot >= 0);
    }

    [Fact]
    public void TheBackKeyOrTheCloseButtonDropsTheLink()
    {
        var world = AdsWorld.Create();
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        world.Host.PressKey(GameKey.Back);
        world.Host.Step();
        Assert.False(world.Gate.IsOpen);
        ExternalLink.Open(world.Runtime, "https://example.com/y");
        world.Gate.Cancel();
        // An answer that arrives after the cancel must not bring the dropped link back.
        world.Gate.Answer(0);
        Assert.Empty(world.Links.Opened);
    }

    [Fact]
    public void WithNoGateInTheGameNothingOpens()
    {
        var world = AdsWorld.Create();
        world.Host.Require("ParentalGate").Destroy();
        // The step lets the removal of the gate take effect before the link is asked for.
        world.Host.Step();
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        Assert.Empty(world.Links.Opened);
        Assert.True(world.Host.LogLines.Contains("Link not opened, there is no grown-up check: https://example.com/x"));
    }

    [Fact]
    public void TheGateShowsWhereverTheCameraIs()
    {
        var world = AdsWorld.Create();
        // The camera is moved away before the gate opens, so PassGate can only hit the gate's
        // buttons if the gate has followed it.
        world.Runtime.MainCamera!.SceneObject.LocalPosition = new System.Numerics.Vector3(0, 40, -10);
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        // The first frame drawn since the camera moved: the gate is there, under the player's finger.
        world.Host.Step();
        world.PassGate();
        Assert.Single(world.Links.Opened);
    }

    [Fact]
    public void RateInTheMenuManagerGoesThroughTheGateToTheStorePage()
    {
        var world = AdsWorld.Create();
        world.Load("MainScene");
        // The manager is added without any of its fields set, so rating must work with no loading
        // screen or sound button assigned.
        world.Host.Require("Canvas").AddComponent<MenuManager>().RateButtonClicked();
        Assert.Empty(world.Links.Opened);
        world.PassGate();
        Assert.Equal(ExternalLink.StoreWebPage + "?id=" + Game.Core.GlobalVariables.applicationID, Assert.Single(world.Links.Opened));
    }
}
