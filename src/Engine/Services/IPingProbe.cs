namespace SmileClinic.Engine.Services;

/// <summary>Sends one echo request to an address; the answer is polled.</summary>
public interface IPingProbe
{
    IPingRequest Send(string address);
}

/// <summary>One echo request in flight.</summary>
public interface IPingRequest
{
    bool IsDone { get; }

    /// <summary>The round trip in milliseconds once done; -1 until then.</summary>
    int Time { get; }
}
