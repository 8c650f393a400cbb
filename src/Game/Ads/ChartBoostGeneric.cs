/*
 * Turns the appearance of a game object into at most one full-screen advertisement. OnEnable
 * decides whether this placement counts, CallVideoAd starts a connectivity probe, and
 * OnConnectivity, called with the probe's answer, checks the rules and, on a valid device, walks
 * the networks by priority until one is ready. The first-visit flags are static, so placements
 * share them across scene loads, while the priority table belongs to each component.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>
/// An advertising point: when its object is shown it may show one full-screen advertisement,
/// from the first of the four networks (in the remote priority order) that has one ready.
/// The first arrival at the main menu and at the selection screen in a run shows nothing.
/// </summary>
public sealed class ChartBoostGeneric : Behaviour
{
    public CallType CallTypeName;
    public bool mybool;

    /// <summary>Network priorities by remote key, as last read.</summary>
    [RuntimeState] public Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public static bool firstTimeOnMainMenu = true;
    public static bool firstTimeOnSelection = true;

    protected override void Awake()
    {
        if (mybool) CallTypeName = CallType.GameEnd;
    }

    protected override void OnEnable()
    {
        // Leaving here does not use up a first-visit flag: the arrival without an advertisement is
        // still owed once they are possible.
        if (AdRules.UnderReview || !AdMob.IsValidSDK) return;
        switch (CallTypeName)
        {
            case CallType.MainMenu:
                if (firstTimeOnMainMenu) firstTimeOnMainMenu = false;
                else CallVideoAd();
                break;
            case CallType.Selection:
                if (firstTimeOnSelection) firstTimeOnSelection = false;
                else CallVideoAd();
                break;
            case CallType.Pause:
            case CallType.GameEnd:
                CallVideoAd();
                break;
        }
    }

    public void CallVideoAd()
    {
        var runtime = Runtime!;
        if (AdRules.ShowAdsSwitchedOff || !runtime.Services.Network.IsReachable) return;
        if (InternetConnectivity._instance is not { } connectivity)
        {
            runtime.Log.Warning("No connectivity check in the game; no advertisement");
            return;
        }
        // The answer comes through a callback, and a request made while another probe runs is
        // dropped, so some calls end without OnConnectivity ever running.
        connectivity.CheckInternetConnection(OnConnectivity);
    }

    private void OnConnectivity(bool available, IPingRequest probe)
    {
        if (!available) return;
        var runtime = Runtime.Current;
        // Checked after the probe rather than before it, because the game may have moved on while
        // the answer was pending.
        if (!AdRules.FullScreenAllowed(runtime, out var reason))
        {
            runtime.Log.Info("Full-screen advertisement skipped " + reason);
            return;
        }
        if (!AdMob.IsValidDevice)
        {
            if (AdMob.IsInterstitialReady()) AdMob.ShowInterstitial();
            else AdMob.RequestInterstitial();
            return;
        }
        // In the order D, B, C, A with only C ready, D is asked to load, B is passed over without
        // a request, C shows and A is not reached.
        foreach (var network in PriorityOrder(runtime))
        {
            // The try sits inside the loop so that a network that throws is logged and the next
            // one still gets its turn.
            try
            {
                if (IsReady(network))
                {
                    Show(network);
                    return;
                }
                if (!ReferenceEquals(network, runtime.Services.Ads.B)) Request(network);
            }
            catch (Exception e)
            {
                runtime.Log.Error(e.Message);
            }
        }
    }

    /// <summary>The networks in ascending priority; equal priorities keep the order A, B, C, D.</summary>
    public List<IAdNetwork> PriorityOrder(Runtime runtime)
    {
        var config = runtime.Services.RemoteConfig;
        var all = runtime.Services.Ads.All;
        // Filled before the sort because the comparer reads ids directly. With A at 2, B and C at
        // 1 and D at 0, the result is D, B, C, A.
        foreach (var network in all) ids[network.Key] = config.GetInt(network.Key, 0);
        var order = new List<IAdNetwork>(all);
        // List.Sort is not stable; the index breaks ties so the fixed order holds.
        order.Sort((x, y) =>
        {
            var byPriority = ids[x.Key].CompareTo(ids[y.Key]);
            return byPriority != 0 ? byPriority : IndexOf(all, x).CompareTo(IndexOf(all, y));
        });
        return order;
    }

    private static int IndexOf(IReadOnlyList<IAdNetwork> all, IAdNetwork network)
    {
        for (var i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], network)) return i;
        return -1;
    }

    private static bool IsReady(IAdNetwork network)
    {
        var ads = Runtime.Current.Services.Ads;
        if (ReferenceEquals(network, ads.A)) return AdMob.IsInterstitialReady();
        if (ReferenceEquals(network, ads.C)) return ApplovinInitialization.IsInterstitialReady();
        return network.IsInterstitialLoaded;
    }

    private static void Show(IAdNetwork network)
    {
        if (ReferenceEquals(network, Runtime.Current.Services.Ads.A)) AdMob.ShowInterstitial();
        else network.ShowInterstitial();
    }

    private static void Request(IAdNetwork network)
    {
        var ads = Runtime.Current.Services.Ads;
        // Whatever is not A or C is loaded as D, so callers must keep B out, as OnConnectivity
        // does.
        if (ReferenceEquals(network, ads.A)) AdMob.RequestInterstitial();
        else if (ReferenceEquals(network, ads.C)) ApplovinInitialization.RequestInterstitial();
        else IronSourceInitlization.RequestInterstitial();
    }
}
