namespace SmileClinic.Engine.Services;

/// <summary>Where the game's named analytics events go. Nothing here may leave the machine.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName);
}
