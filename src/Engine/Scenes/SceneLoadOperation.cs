namespace SmileClinic.Engine.Scenes;

/// <summary>The progress of one scene load; sequences can wait until it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public string? Error { get; private set; }

    internal void Complete() { Progress = 1; IsDone = true; Succeeded = true; }
    internal void Fail(string error) { IsDone = true; Error = error; }
    internal void Supersede() { IsDone = true; Error = "superseded by a later load"; }
}
