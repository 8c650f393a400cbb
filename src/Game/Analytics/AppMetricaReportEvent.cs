using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Analytics;

/// <summary>The analytics service's door: plain named events; a failing service is only logged.</summary>
public static class AppMetricaReportEvent
{
    public static void ReportEvent(string eventName)
    {
        var runtime = Runtime.Current;
        try { runtime.Services.Analytics.Report(eventName); }
        catch (Exception e) { runtime.Log.Error(e.Message); }
    }
}
