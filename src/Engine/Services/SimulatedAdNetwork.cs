/*
 * Plays out ad loading against a clock supplied by the caller. A request only records a due time
 * and, for ads, whether it will be filled; nothing loads until Poll finds that time reached,
 * updates the state and raises the events. The owner therefore has to keep calling Poll. The
 * banner and the interstitial have separate state, but both draw from the same seeded random
 * sequence, so the order of requests affects which are filled.
 */
namespace SmileClinic.Engine.Services;

/// <summary>
/// An advertising network that never leaves the machine: requests "load" after a set delay on
/// the given clock and are filled with a set probability (seeded, so a run replays), and
/// showing only flips state for the game to draw. Every request is kept with its
/// child-directed flag. With no delay and a fill rate of 1 it is the tests' network.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly Func<double> _secondsNow;
    private readonly Random _random;
    private readonly List<AdRequest> _requests = new();
    private double? _initialisedAt;
    private Action? _initialiseCompleted;
    private double? _bannerReadyAt;
    private bool _bannerFilled;
    private bool _bannerLoaded;
    /// <summary>
    /// Remembered apart from loading, so a banner shown before it has loaded becomes visible once
    /// it loads.
    /// </summary>
    private bool _bannerShowWanted;
    private double? _interstitialReadyAt;
    private bool _interstitialFilled;

    public SimulatedAdNetwork(string key, Func<double> secondsNow, float loadSeconds = 0f, float fillRate = 1f, int seed = 1)
    {
        Key = key;
        _secondsNow = secondsNow;
        LoadSeconds = loadSeconds;
        FillRate = fillRate;
        _random = new Random(seed);
    }

    public string Key { get; }
    public float LoadSeconds { get; set; }
    public float FillRate { get; set; }

    public IReadOnlyList<AdRequest> Requests => _requests;
    public int BannersCreated { get; private set; }
    public int BannersDestroyed { get; private set; }
    public int InterstitialsShown { get; private set; }

    /// <summary>When set, every call throws, as a broken SDK would.</summary>
    public bool Broken { get; set; }

    public bool IsInitialised { get; private set; }
    public bool HasBanner { get; private set; }
    public bool BannerVisible => HasBanner && _bannerLoaded && _bannerShowWanted;
    public bool IsInterstitialLoaded { get; private set; }
    public bool IsInterstitialShowing { get; private set; }

    public event Action<AdKind>? Loaded;
    public event Action<AdKind, string>? FailedToLoad;
    public event Action<AdKind>? Closed;

    public void Initialise(Action? completed)
    {
        Check();
        if (IsInitialised)
        {
            completed?.Invoke();
            return;
        }
        // The first call fixes the due time: with a clock of 10 and a 2 second load it stays 12
        // even if called again at 11. Later callbacks join the same wait.
        _initialisedAt ??= _secondsNow() + LoadSeconds;
        _initialiseCompleted += completed;
    }

    public void CreateBanner(AdRequest request)
    {
        Check();
        _requests.Add(request);
        // A repeated request is still recorded above, but the existing banner keeps its due time
        // and fill result.
        if (HasBanner) return;
        HasBanner = true;
        BannersCreated++;
        _bannerLoaded = false;
        _bannerFilled = Fill();
        _bannerReadyAt = _secondsNow() + LoadSeconds;
    }

    public void ShowBanner()
    {
        Check();
        if (HasBanner) _bannerShowWanted = true;
    }

    public void HideBanner()
    {
        Check();
        _bannerShowWanted = false;
    }

    public void DestroyBanner()
    {
        Check();
        if (!HasBanner) return;
        HasBanner = false;
        BannersDestroyed++;
        _bannerLoaded = false;
        _bannerShowWanted = false;
        // Drops a load still under way, so Poll raises no event for a destroyed banner.
        _bannerReadyAt = null;
    }

    public void LoadInterstitial(AdRequest request)
    {
        Check();
        _requests.Add(request);
        // One interstitial is loading or ready at a time; the next may load while one is showing.
        if (IsInterstitialLoaded || _interstitialReadyAt is not null) return;
        _interstitialFilled = Fill();
        _interstitialReadyAt = _secondsNow() + LoadSeconds;
    }

    public void ShowInterstitial()
    {
        Check();
        if (!IsInterstitialLoaded || IsInterstitialShowing) return;
        // Showing uses up the loaded ad, so another needs a new LoadInterstitial.
        IsInterstitialLoaded = false;
        IsInterstitialShowing = true;
        InterstitialsShown++;
    }

    public void CloseInterstitial()
    {
        if (!IsInterstitialShowing) return;
        IsInterstitialShowing = false;
        Closed?.Invoke(AdKind.Interstitial);
    }

    public void Poll()
    {
        var now = _secondsNow();
        if (_initialisedAt is { } init && now >= init)
        {
            // State is settled before the callback runs, so a callback that calls Initialise again
            // is answered at once.
            _initialisedAt = null;
            IsInitialised = true;
            var completed = _initialiseCompleted;
            _initialiseCompleted = null;
            completed?.Invoke();
        }
        if (_bannerReadyAt is { } banner && now >= banner)
        {
            // Cleared before the events, so each load reports once.
            _bannerReadyAt = null;
            if (_bannerFilled)
            {
                _bannerLoaded = true;
                Loaded?.Invoke(AdKind.Banner);
            }
            else FailedToLoad?.Invoke(AdKind.Banner, "No fill");
        }
        if (_interstitialReadyAt is { } interstitial && now >= interstitial)
        {
            _interstitialReadyAt = null;
            IsInterstitialLoaded = _interstitialFilled;
            if (_interstitialFilled) Loaded?.Invoke(AdKind.Interstitial);
            else FailedToLoad?.Invoke(AdKind.Interstitial, "No fill");
        }
    }

    /// <summary>
    /// At 1 or more no random number is drawn, so the sequence does not advance. Otherwise a rate
    /// of 0.3 fills on a draw of 0.25 and fails on 0.3; 0 never fills.
    /// </summary>
    private bool Fill() => FillRate >= 1f || _random.NextDouble() < FillRate;

    private void Check()
    {
        // Callers run this first, so a throw leaves requests and state unchanged.
        if (Broken) throw new InvalidOperationException($"{Key} is not working");
    }
}
