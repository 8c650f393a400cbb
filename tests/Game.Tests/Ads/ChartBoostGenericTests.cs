/*
 * Checks how an advertisement point chooses a network and when it must stay silent. Priorities
 * come from the remote configuration, and the point walks the networks in that order until one has
 * an advertisement ready. Most tests let the first loads finish, enter a scene, switch on a point
 * through AddPoint and look at which network is showing. Memory, earlier visits, the treatment
 * scene and reachability each get a test of their own.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Tests.Ads;

public sealed class ChartBoostGenericTests
{
    // Priorities in the order admob, vendor, applovin, ironsource.
    [Theory]
    [InlineData(2, 3, 1, 1, "applovin,ironsource,admob,vendorads")]
    [InlineData(0, 0, 0, 0, "admob,vendorads,applovin,ironsource")]
    [InlineData(5, 4, 3, 2, "ironsource,applovin,vendorads,admob")]
    [InlineData(1, 0, 1, 0, "vendorads,ironsource,admob,applovin")]
    [InlineData(-1, 0, 0, 0, "admob,vendorads,applovin,ironsource")]
    public void TheNetworksAreWalkedInAscendingPriorityKeepingTheFixedOrderForTies(int a, int b, int c, int d, string expected)
    {
        // In the first row applovin and ironsource tie at 1 and keep their fixed order, then come
        // admob at 2 and vendorads at 3. Negative priorities simply sort first.
        var world = AdsWorld.Create(w => w.Config.Set("admob", a).Set("vendorads", b).Set("applovin", c).Set("ironsource", d));
        var point = world.Host.Require("Ads").AddComponent<ChartBoostGeneric>();
        var order = point.PriorityOrder(world.Runtime).Select(n => n.Key);
        Assert.Equal(expected, string.Join(",", order));
        // Ordering also leaves the configured priority in the point's own table, under the
        // network's key.
        Assert.Equal(c, point.ids["applovin"]);
    }

    // Which networks can fill, given priorities applovin 1, ironsource 1, admob 2, vendor 3:
    // the first one in that order with an advertisement ready is the one shown.
    [Theory]
    [InlineData(true, true, true, true, "applovin")]
    [InlineData(true, true, false, true, "ironsource")]
    [InlineData(true, true, false, false, "admob")]
    [InlineData(false, true, false, false, "vendorads")]
    [InlineData(false, false, false, false, null)]
    public void TheFirstNetworkWithAnAdvertisementReadyShowsIt(bool aFills, bool bFills, bool cFills, bool dFills, string? shown)
    {
        var world = AdsWorld.Create(w =>
        {
            w.Config.Set("admob", 2).Set("vendorads", 3).Set("applovin", 1).Set("ironsource", 1);
            // A, B, C and D stand for admob, vendorads, applovin and ironsource, so the third row,
            // with C empty and D filled, falls through to ironsource.
            w.Network(w.Ads.A).FillRate = aFills ? 1f : 0f;
            w.Network(w.Ads.B).FillRate = bFills ? 1f : 0f;
            w.Network(w.Ads.C).FillRate = cFills ? 1f : 0f;
            w.Network(w.Ads.D).FillRate = dFills ? 1f : 0f;
        });
        // Network A gets its load from this call, so it too has answered before the point looks.
        AdMob.RequestInterstitial();
        world.Host.StepSeconds(2f); // every network has answered its first load
        world.Load("CharacterSelect");
        // GameEnd is used because it shows on the first arrival, unlike the two menu types.
        AddPoint(world, CallType.GameEnd);
        world.Host.StepSeconds(0.5f);

        // SingleOrDefault throws when two networks show at once, so this also checks that the walk
        // stops at the first success.
        Assert.Equal(shown, world.Ads.All.SingleOrDefault(n => n.IsInterstitialShowing)?.Key);
        if (shown is not null) Assert.Equal(shown, world.Display.Showing?.Key);
        world.Host.AssertNoFaults();
    }

    [Fact]
    public void WithLittleMemoryOnlyNetworkAIsAsked()
    {
        var world = AdsWorld.Create(w =>
        {
            w.Device.MemoryMegabytes = 1500;
            // The priorities favour applovin, so network A can win only because the 1500 MB device
            // leaves the others out.
            w.Config.Set("applovin", 0).Set("admob", 9);
        });
        AdMob.RequestInterstitial();
        world.Host.StepSeconds(2f);
        world.Load("CharacterSelect");
        AddPoint(world, CallType.GameEnd);
        world.Host.StepSeconds(0.5f);
        Assert.True(world.Ads.A.IsInterstitialShowing);
        Assert.False(world.Ads.C.IsInterstitialShowing);
    }

    // The first arrival at the main menu and at the selection screen in a run show nothing.
    [Theory]
    [InlineData(CallType.MainMenu, "MainScene")]
    [InlineData(CallType.Selection, "CharacterSelect")]
    public void TheFirstArrivalShowsNothingAndTheSecondShowsAnAdvertisement(CallType type, string scene)
    {
        var world = AdsWorld.Create();
        // Only the scene under test has a point, so visiting the other one cannot use up its
        // silent first arrival.
        world.Extra = (name, s) => { if (name == scene) s.CreateObject("AdPoint").AddComponent<ChartBoostGeneric>().CallTypeName = type; };
        world.Host.StepSeconds(2f);
        world.Load(scene);
        world.Host.StepSeconds(1f);
        Assert.Null(world.Display.Showing);

        // Goes to the other menu first, so that the load after it is a genuine second arrival.
        world.Load(scene == "MainScene" ? "CharacterSelect" : "MainScene");
        world.Load(scene);
        world.Host.StepSeconds(1f);
        Assert.NotNull(world.Display.Showing);
    }

    [Theory]
    [InlineData(CallType.Pause)]
    [InlineData(CallType.GameEnd)]
    public void NoFullScreenAdvertisementInsideATreatment(CallType type)
    {
        var world = AdsWorld.Create();
        world.Host.StepSeconds(2f);
        world.Load("Level");
        // Neither type is subject to the first-arrival rule, so silence here comes from the
        // treatment scene.
        AddPoint(world, type);
        world.Host.StepSeconds(1f);
        // The direct call must be refused too, not only the point's own attempt.
        AdMob.ShowInterstitial();
        world.Host.Step();
        Assert.DoesNotContain(world.Ads.All, n => n.IsInterstitialShowing);
        Assert.True(world.Host.LogLines.Contains("Full-screen advertisement skipped inside a treatment"));
    }

    [Theory]
    [InlineData(false, 20, true)]
    [InlineData(true, 20, false)]  // the device reports no network
    [InlineData(false, null, false)] // the probe never answers
    public void ThePointShowsOnlyWhenTheNetworkIsThere(bool unreachable, int? latency, bool shown)
    {
        var world = AdsWorld.Create(w =>
        {
            w.Reachability.IsReachable = !unreachable;
            // A null latency makes the probe stay silent, although the device still reports a
            // network.
            w.Ping.LatencyMilliseconds = latency;
        });
        world.Host.StepSeconds(2f);
        world.Load("CharacterSelect");
        AddPoint(world, CallType.GameEnd);
        // All rows wait equally long, and the reachable row proves that 4 s is enough for an
        // advertisement to appear.
        world.Host.StepSeconds(4f);
        Assert.Equal(shown, world.Display.Showing is not null);
    }

    /// <summary>
    /// Adds a point to the scene already running. The object is inactive until CallTypeName is set;
    /// otherwise the component could become active with the default type.
    /// </summary>
    private static void AddPoint(AdsWorld world, CallType type)
    {
        var point = world.Runtime.SceneManager.ActiveScene!.CreateObject("AdPoint");
        point.SetActive(false);
        point.AddComponent<ChartBoostGeneric>().CallTypeName = type;
        point.SetActive(true);
    }
}
