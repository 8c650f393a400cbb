/*
 * Exercises the connectivity check against a scripted ping. Each test builds a world whose setup
 * callback fixes the latency and, where needed, the config threshold, then starts a check on the
 * static instance and steps the host, because the answer arrives through a callback only as time
 * advances.
 */
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Tests.Ads;

public sealed class InternetConnectivityTests
{
    // The budget is the ping threshold less 30 ms, strictly.
    [Theory]
    [InlineData(20, 100, true)]
    [InlineData(69, 100, true)]
    [InlineData(70, 100, false)]
    [InlineData(80, 100, false)]
    [InlineData(80, 200, true)]
    public void TheNetworkCountsAsThereWhenTheAnswerBeatsThePingBudget(int latency, int threshold, bool available)
    {
        var world = AdsWorld.Create(w =>
        {
            w.Ping.LatencyMilliseconds = latency;
            w.Config.Set("pingThreshold", threshold);
        });
        // Null means the callback has not run, which keeps a missing answer apart from a negative
        // one.
        bool? answer = null;
        InternetConnectivity._instance!.CheckInternetConnection((ok, _) => answer = ok);
        // With threshold 100 the budget is 70, so 69 passes and 70 fails; with 200 it is 170, so
        // 80 passes.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(available, answer);
        Assert.Equal(threshold, InternetConnectivity._instance.ping);
        Assert.True(world.Host.LogLines.Contains("Ping is : " + latency));
        Assert.Equal(new[] { AdsIds.probeAddress }, world.Ping.Addresses);
        Assert.Equal("127.0.0.1", AdsIds.probeAddress);
    }

    // The wait grows by one frame's time per 0.05 s pause, so a silent probe gives up after
    // 60 pauses of 1/60 s: about 3 s of play.
    [Theory]
    [InlineData(2.8f, false)]
    [InlineData(3.3f, true)]
    public void AProbeThatNeverAnswersTimesOutAsNotAvailable(float after, bool answered)
    {
        var world = AdsWorld.Create(w => w.Ping.LatencyMilliseconds = null);
        bool? answer = null;
        InternetConnectivity._instance!.CheckInternetConnection((ok, _) => answer = ok);
        world.Host.StepSeconds(after);
        Assert.Equal(answered ? false : null, answer);
        // Busy must be the opposite of answered: still true at 2.8 s, cleared by 3.3 s.
        Assert.False(InternetConnectivity._instance.busy == answered);
    }

    [Fact]
    public void ACheckAskedForWhileOneRunsIsDroppedAndTheNextOneRuns()
    {
        var world = AdsWorld.Create(w => w.Ping.LatencyMilliseconds = 20);
        var answers = new List<string>();
        var check = InternetConnectivity._instance!;
        check.CheckInternetConnection((ok, _) => answers.Add("first " + ok));
        check.CheckInternetConnection((ok, _) => answers.Add("second " + ok));
        world.Host.StepSeconds(0.5f);
        check.CheckInternetConnection((ok, _) => answers.Add("third " + ok));
        world.Host.StepSeconds(0.5f);
        // The second callback never runs, not even late: an overlapping request is not queued.
        Assert.Equal(new[] { "first True", "third True" }, answers);
    }

    [Fact]
    public void WithoutThePingThresholdKeyThePingStaysAsConfigured()
    {
        var world = AdsWorld.Create();
        Assert.Equal(100, InternetConnectivity._instance!.ping);
        // Shows that the 100 above did not come from the config.
        Assert.False(world.Config.HasKey("pingThreshold"));
    }
}
