/*
 * Checks simulated advertisement networks and a simulated ping without real waiting or network
 * traffic. The tests pass in a clock that they move by hand through a field. For the networks,
 * time alone changes nothing: a load or start-up that has become due takes effect at the next
 * Poll, which also raises the event or callback. The ping has no poll and is judged by the clock
 * when it is asked.
 */
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class SimulatedNetworkServicesTests
{
    /// <summary>
    /// Time in seconds. It is handed over as a delegate, so an assignment here is seen at the next
    /// reading by a network or probe made earlier.
    /// </summary>
    private double _now;
    private double Now() => _now;

    /// <summary>
    /// The limit is inclusive: with a delay of 1 second, a poll at 0.99 finds nothing and a poll at
    /// exactly 1.0 loads.
    /// </summary>
    [Theory]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    public void AFullScreenAdvertisementIsLoadedOnlyAfterTheDelayAndAtAPoll(double after, bool loaded)
    {
        var network = new SimulatedAdNetwork("admob", Now, loadSeconds: 1f);
        var events = new List<string>();
        network.Loaded += kind => events.Add("loaded " + kind);
        network.LoadInterstitial(new AdRequest(AdKind.Interstitial, "unit", ChildDirected: true));
        _now = after;
        Assert.False(network.IsInterstitialLoaded); // nothing happens between polls
        network.Poll();
        Assert.Equal(loaded, network.IsInterstitialLoaded);
        Assert.Equal(loaded ? new[] { "loaded Interstitial" } : Array.Empty<string>(), events);
    }

    [Fact]
    public void ShowingUsesTheAdvertisementUpAndClosingIsReported()
    {
        var network = new SimulatedAdNetwork("applovin", Now);
        var closed = 0;
        network.Closed += _ => closed++;
        network.ShowInterstitial(); // nothing loaded: nothing shows
        Assert.False(network.IsInterstitialShowing);
        network.LoadInterstitial(new AdRequest(AdKind.Interstitial, "unit", true));
        // The clock is still at 0, so the default delay must allow a load to finish at the first
        // poll with no time passed.
        network.Poll();
        network.ShowInterstitial();
        Assert.True(network.IsInterstitialShowing);
        Assert.False(network.IsInterstitialLoaded);
        network.CloseInterstitial();
        // The second close finds nothing showing and must not raise the event again, hence a count
        // of 1.
        network.CloseInterstitial();
        Assert.Equal(1, closed);
        Assert.False(network.IsInterstitialShowing);
    }

    [Fact]
    public void TheBannerShowsOnceLoadedAndIsGoneWhenDestroyed()
    {
        var network = new SimulatedAdNetwork("admob", Now, loadSeconds: 0.5f);
        network.CreateBanner(new AdRequest(AdKind.Banner, "banner", true));
        // The wish to show is remembered while the banner loads: it turns visible at the poll
        // below without a second call.
        network.ShowBanner();
        Assert.False(network.BannerVisible);
        _now = 0.5;
        network.Poll();
        Assert.True(network.BannerVisible);
        network.HideBanner();
        Assert.False(network.BannerVisible);
        network.ShowBanner();
        network.DestroyBanner();
        Assert.False(network.HasBanner);
        Assert.False(network.BannerVisible);
        network.ShowBanner(); // no banner: nothing to show
        Assert.False(network.BannerVisible);
        // Creations and destructions are counted so that a banner left behind would show; showing
        // without a banner must not create one.
        Assert.Equal((1, 1), (network.BannersCreated, network.BannersDestroyed));
    }

    // The same seed fills the same requests, so a seeded run replays; the rate is honoured.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 200)]
    [InlineData(0.5f, -1)]
    public void FillsFollowTheRateAndTheSeed(float rate, int expectedFills)
    {
        // Each call builds a new network, so its random sequence starts again from the seed. Every
        // turn shows and closes what was loaded, which empties the slot; otherwise an old fill
        // would be counted again.
        int Fills(int seed)
        {
            var network = new SimulatedAdNetwork("ironsource", Now, fillRate: rate, seed: seed);
            var fills = 0;
            for (var i = 0; i < 200; i++)
            {
                network.LoadInterstitial(new AdRequest(AdKind.Interstitial, "unit", true));
                network.Poll();
                if (network.IsInterstitialLoaded) fills++;
                network.ShowInterstitial();
                network.CloseInterstitial();
            }
            return fills;
        }
        var first = Fills(3);
        Assert.Equal(first, Fills(3));
        // A negative expectation stands for "check a range". At rate 0.5 the mean of 200 requests
        // is 100 with a standard deviation of about 7, so 70 to 130 is generous, and the fixed
        // seed gives the same count on each run.
        if (expectedFills >= 0) Assert.Equal(expectedFills, first);
        else Assert.InRange(first, 70, 130);
    }

    [Fact]
    public void InitialisingCompletesAtALaterPollOnce()
    {
        var network = new SimulatedAdNetwork("vendorads", Now, loadSeconds: 0.2f);
        var completed = 0;
        network.Initialise(() => completed++);
        network.Poll();
        Assert.Equal(0, completed);
        _now = 0.3;
        network.Poll();
        // The extra poll would call back a second time if the pending start-up were not cleared.
        network.Poll();
        Assert.Equal(1, completed);
        Assert.True(network.IsInitialised);
        // Once start-up is done, a new callback runs inside the call itself, without a poll, which
        // takes the count from 1 to 2.
        network.Initialise(() => completed++); // already done: at once
        Assert.Equal(2, completed);
    }

    /// <summary>
    /// The latency is in milliseconds and the clock in seconds, so 20 is due at 0.020, inclusive. A
    /// null latency stands for a host that does not answer, even after a minute.
    /// </summary>
    [Theory]
    [InlineData(20, 0.019, false)]
    [InlineData(20, 0.020, true)]
    [InlineData(null, 60.0, false)]
    public void ThePingAnswersAfterItsLatencyOrNever(int? latency, double after, bool done)
    {
        var probe = new SimulatedPingProbe(Now, latency);
        var request = probe.Send("127.0.0.1");
        _now = after;
        Assert.Equal(done, request.IsDone);
        // Time stays at -1 until the answer is in, so callers have to look at IsDone first.
        Assert.Equal(done ? latency : -1, request.Time);
        Assert.Equal(new[] { "127.0.0.1" }, probe.Addresses);
    }
}
