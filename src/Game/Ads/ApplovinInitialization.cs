/*
 * Keeps one full-screen advertisement of network C loaded. Awake publishes the component as the
 * shared instance, listens to the network, starts it and asks for the first load; each close then
 * asks for the next. A failed load is not retried here: the next IsInterstitialReady call that
 * finds nothing loaded asks again.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>Network C: full-screen advertisements only, preloaded again after each one closes.</summary>
public sealed class ApplovinInitialization : Behaviour
{
    public static ApplovinInitialization? instance;
    [RuntimeState] public bool initialised;

    protected override void Awake()
    {
        if (!AdMob.IsValidSDK) return;
        instance = this;
        var runtime = Runtime!;
        var network = runtime.Services.Ads.C;
        // Subscribed before Initialise and the first load, so an event raised during either still
        // reaches the handlers.
        network.Closed += OnClosed;
        network.FailedToLoad += OnFailed;
        AdRules.Guard(runtime, () => network.Initialise(null));
        RequestInterstitial();
        initialised = true;
    }

    protected override void OnDestroy()
    {
        if (Runtime is not { } runtime) return;
        runtime.Services.Ads.C.Closed -= OnClosed;
        runtime.Services.Ads.C.FailedToLoad -= OnFailed;
        // Cleared only when it still points here, so destroying an older component leaves a newer
        // one's registration in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>True when one is preloaded; otherwise starts loading one and answers false.</summary>
    public static bool IsInterstitialReady()
    {
        if (instance == null || !instance.initialised) return false;
        if (Runtime.Current.Services.Ads.C.IsInterstitialLoaded) return true;
        RequestInterstitial();
        return false;
    }

    public static void RequestInterstitial()
    {
        var runtime = Runtime.Current;
        AdRules.Guard(runtime, () => runtime.Services.Ads.C.LoadInterstitial(new AdRequest(AdKind.Interstitial, AdsIds.applovinSdkKey, ChildDirected: true)));
    }

    private void OnClosed(AdKind kind)
    {
        AudioOutput.Of(Runtime!).Paused = false;
        RequestInterstitial();
    }

    private void OnFailed(AdKind kind, string message)
    {
        AudioOutput.Of(Runtime!).Paused = false;
        Runtime!.Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    }
}
