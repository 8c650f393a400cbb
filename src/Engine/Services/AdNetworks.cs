namespace SmileClinic.Engine.Services;

/// <summary>
/// The four advertising networks: network A serves the banner and full-screen advertisements,
/// the other three full-screen advertisements only. Each is reached by its remote key.
/// </summary>
public sealed class AdNetworks
{
    public AdNetworks(IAdNetwork a, IAdNetwork b, IAdNetwork c, IAdNetwork d)
    {
        A = a;
        B = b;
        C = c;
        D = d;
        All = new[] { a, b, c, d };
    }

    public IAdNetwork A { get; }
    public IAdNetwork B { get; }
    public IAdNetwork C { get; }
    public IAdNetwork D { get; }

    /// <summary>A, B, C, D: the order the priority walk keeps for equal priorities.</summary>
    public IReadOnlyList<IAdNetwork> All { get; }

    public const string KeyA = "admob";
    public const string KeyB = "vendorads";
    public const string KeyC = "applovin";
    public const string KeyD = "ironsource";

    /// <summary>Four simulated networks on one clock, filled at once: what tests run against.</summary>
    public static AdNetworks Simulated(Func<double> secondsNow, float loadSeconds = 0f, float fillRate = 1f, int seed = 1) => new(
        new SimulatedAdNetwork(KeyA, secondsNow, loadSeconds, fillRate, seed),
        new SimulatedAdNetwork(KeyB, secondsNow, loadSeconds, fillRate, seed + 1),
        new SimulatedAdNetwork(KeyC, secondsNow, loadSeconds, fillRate, seed + 2),
        new SimulatedAdNetwork(KeyD, secondsNow, loadSeconds, fillRate, seed + 3));
}
