using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Analytics;

/// <summary>Reports the scene it starts in, by name, to the analytics service.</summary>
public sealed class AppMetricaCalling_Dravik : Behaviour
{
    protected override void Start() => AppMetricaReportEvent.ReportEvent(Runtime!.SceneManager.ActiveSceneName);
}
