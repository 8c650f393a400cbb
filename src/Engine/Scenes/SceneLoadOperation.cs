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

    /// <summary>A later load asked for in the same frame took this one's place.</summary>
    public bool Superseded { get; private set; }

    /// <summary>Done, and the scene did not come: it could not be built.</summary>
    public bool Failed => IsDone && !Succeeded && !Superseded;

    internal void Complete() { Progress = 1; IsDone = true; Succeeded = true; }
    internal void Fail(string error) { IsDone = true; Error = error; }
    internal void Supersede() { IsDone = true; Superseded = true; Error = "superseded by a later load"; }
}
