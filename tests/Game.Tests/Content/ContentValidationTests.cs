using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Game.Core;

namespace SmileClinic.Game.Tests.Content;

public sealed class ContentValidationTests
{
    /// <summary>
    /// Every scene, prefab, controller and sound of the real content through the loader, with the
    /// game's components registered (the engine's own tests cannot name them).
    /// </summary>
    [Fact]
    public void Every_scene_and_prefab_loads_with_the_games_components()
    {
        var root = GameContent.FindContentRoot(AppContext.BaseDirectory)!;
        var runtime = Runtime.Create();
        var content = GameContent.Load(runtime, root, new[] { typeof(GlobalVariables).Assembly }, Array.Empty<string>());

        var errors = content.Catalog.Validate();

        Assert.True(errors.Count == 0, $"{errors.Count} error(s) in content:\n" + string.Join("\n", errors));
        Assert.Contains("Level", content.Catalog.SceneNames);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }
}
