using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Tests.Core;

/// <summary>
/// A runtime with one scene built by the test, frames of a fixed length, and the journal.
/// Frames of 0.25 s keep game time exact in binary, so timer bounds can be tested to the frame.
/// </summary>
public sealed class EngineFixture
{
    public EngineFixture(SceneBuilder? build = null, float frameSeconds = 0.25f)
    {
        FrameSeconds = frameSeconds;
        Runtime = Runtime.Create();
        Runtime.SceneManager.AddToBuild("Test", build ?? (_ => { }));
        Runtime.SceneManager.LoadScene("Test");
        Runtime.Frame(0); // the load applies at the end of this frame
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; }
    public List<string> Journal => Tests.Core.Journal.Of(Runtime);
    public Scene Scene => Runtime.SceneManager.ActiveScene!;
    public int Frame => Runtime.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(FrameSeconds);
    }

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>The journal entries since the mark, then a new mark.</summary>
    public List<string> TakeJournal()
    {
        var entries = Journal.ToList();
        Journal.Clear();
        return entries;
    }
}
