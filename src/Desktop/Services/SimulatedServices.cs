using SmileClinic.Engine.Core;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// The device services this machine does not have, stood in for without any traffic: four
/// advertising networks that fill after the build's delay (seeded, so a run replays), the
/// connectivity probe with the build's latency, and reachability from the same settings.
/// </summary>
internal static class SimulatedServices
{
    public static void Wire(Runtime runtime, BuildSettings build, int seed)
    {
        var services = runtime.Services;
        var simulation = build.simulation;
        double Seconds() => runtime.Time.UnscaledTime;
        services.Ads = AdNetworks.Simulated(Seconds, simulation.loadSeconds, Math.Clamp(simulation.fillRate, 0f, 1f), seed);
        services.Ping = new SimulatedPingProbe(Seconds, simulation.pingMilliseconds);
        services.Network = new FixedNetworkReachability { IsReachable = simulation.reachable };
        runtime.Log.Info($"Advertising networks, the connectivity probe ({build.probeAddress}) and analytics are simulated here; nothing leaves the machine");
    }
}
