namespace SmileClinic.Engine.Services;

/// <summary>
/// A probe that sends nothing: each request answers after the configured latency of the
/// game's own clock, or never when no latency is set (so the caller's time-out runs).
/// The address is only remembered and logged by the caller.
/// </summary>
public sealed class SimulatedPingProbe : IPingProbe
{
    private readonly Func<double> _secondsNow;

    /// <param name="secondsNow">The clock the latency is measured on (the engine's unscaled time).</param>
    /// <param name="latencyMilliseconds">How long an answer takes; null: no answer ever comes.</param>
    public SimulatedPingProbe(Func<double> secondsNow, int? latencyMilliseconds)
    {
        _secondsNow = secondsNow;
        LatencyMilliseconds = latencyMilliseconds;
    }

    public int? LatencyMilliseconds { get; set; }

    public List<string> Addresses { get; } = new();

    public IPingRequest Send(string address)
    {
        Addresses.Add(address);
        return new Request(this, _secondsNow(), LatencyMilliseconds);
    }

    private sealed class Request : IPingRequest
    {
        private readonly SimulatedPingProbe _probe;
        private readonly double _sentAt;
        private readonly int? _latency;

        public Request(SimulatedPingProbe probe, double sentAt, int? latency)
        {
            _probe = probe;
            _sentAt = sentAt;
            _latency = latency;
        }

        public bool IsDone => _latency is { } ms && (_probe._secondsNow() - _sentAt) * 1000.0 >= ms;

        public int Time => IsDone ? _latency!.Value : -1;
    }
}
