namespace SmileClinic.Engine.Services;

/// <summary>Reachability as the test sets it; offline unless switched on.</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    public bool IsReachable { get; set; }
}
