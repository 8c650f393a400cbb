namespace SmileClinic.Engine.Services;

public enum AdKind { Banner, Interstitial }

/// <summary>One request to a network: what is asked for, for which unit, and the child-directed flag.</summary>
public readonly record struct AdRequest(AdKind Kind, string UnitId, bool ChildDirected);

/// <summary>
/// An advertising network as the game sees it: initialise, a banner (create and load, show,
/// hide, destroy) and a full-screen advertisement (load, is-loaded, show). Notifications are
/// delivered only from <see cref="Poll"/>, which the game calls once a frame, so they arrive
/// on the main thread between frames as the game's rules expect. A full-screen advertisement
/// is drawn by the game while <see cref="IsInterstitialShowing"/> is true and ends with
/// <see cref="CloseInterstitial"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's remote-configuration key ("admob", "applovin", ...).</summary>
    string Key { get; }

    bool IsInitialised { get; }

    /// <summary>Starts initialising; <paramref name="completed"/> is called from a later poll.</summary>
    void Initialise(Action? completed);

    bool HasBanner { get; }
    bool BannerVisible { get; }

    /// <summary>Creates a banner and starts loading it; a banner that is already there is not touched.</summary>
    void CreateBanner(AdRequest request);
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();

    bool IsInterstitialLoaded { get; }
    bool IsInterstitialShowing { get; }
    void LoadInterstitial(AdRequest request);
    void ShowInterstitial();
    void CloseInterstitial();

    event Action<AdKind>? Loaded;
    event Action<AdKind, string>? FailedToLoad;
    event Action<AdKind>? Closed;

    void Poll();
}
