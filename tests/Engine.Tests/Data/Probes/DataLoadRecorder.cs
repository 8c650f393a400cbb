using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>Writes its creation and start into the runtime's log, so a test can read the order back.</summary>
public sealed class DataLoadRecorder : Behaviour
{
    public SceneObject? partner;

    protected internal override void Awake() => Runtime!.Log.Info($"Awake {Name} partner={partner?.Name}");
    protected internal override void Start() => Runtime!.Log.Info($"Start {Name}");
}
