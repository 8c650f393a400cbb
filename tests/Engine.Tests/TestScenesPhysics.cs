using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Tests;

/// <summary>A live one-scene runtime for the physics and tween tests.</summary>
internal static class TestScenesPhysics
{
    public const float Step = 0.02f;

    public static Runtime Live(SceneBuilder build)
    {
        var rt = Runtime.Create();
        rt.SceneManager.AddToBuild("T", build);
        rt.SceneManager.LoadScene("T");
        rt.Frame(0); // the load applies at the end of this frame
        return rt;
    }

    public static void Frames(this Runtime rt, int count, float dt)
    {
        for (var i = 0; i < count; i++) rt.Frame(dt);
    }
}
