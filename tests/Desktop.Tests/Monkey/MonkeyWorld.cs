using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Tests.Monkey;

/// <summary>An engine with one code-built scene loaded and started, stepped at 60 frames a second.</summary>
internal sealed class MonkeyWorld
{
    public const float Frame = 1f / 60f;

    public MonkeyWorld(SceneBuilder builder, string name = "test")
    {
        Runtime = Runtime.Create(seed: 3);
        Runtime.SceneManager.AddToBuild(name, builder);
        Runtime.SceneManager.LoadScene(name);
        Step(2);
    }

    public Runtime Runtime { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(Frame);
    }
}
