namespace SmileClinic.Engine.Services;

/// <summary>Whether the device believes it has a network; nothing is sent to find out.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
