/*
 * Loads a scene with one parent and one child, runs a frame, dumps the runtime as JSON into memory
 * and reads the result back. Each object carries two flags: "active" is its own switch, while
 * "activeInHierarchy" also depends on its parent.
 */
using System.Text.Json;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Tests.Scripting;

public sealed class TreeDumperTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    // A child switched on under a parent switched off: on by its own flag, off in the hierarchy.
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void TheDumpGivesTheOwnFlagAndTheFlagInTheHierarchy(bool parentActive, bool childActive, bool childInHierarchy)
    {
        var runtime = Runtime.Create(seed: 1);
        runtime.SceneManager.AddToBuild("test", scene =>
        {
            var parent = scene.CreateObject("Parent");
            // The child's flag is set before the parent's, so switching the parent off afterwards
            // must not overwrite it: with parent off and child on, the child still reports active
            // true and activeInHierarchy false.
            scene.CreateObject("Child", parent).SetActive(childActive);
            parent.SetActive(parentActive);
        });
        runtime.SceneManager.LoadScene("test");
        runtime.Frame(1f / 60f);

        using var stream = new MemoryStream();
        TreeDumper.Write(runtime, stream);
        // ToArray copies the whole buffer whatever the stream's position, so no rewind is needed.
        using var doc = JsonDocument.Parse(stream.ToArray());
        var parent = doc.RootElement.GetProperty("roots")[0];
        var child = parent.GetProperty("children")[0];

        // A root has no parent to switch it off, so its two flags must agree.
        Assert.Equal((parentActive, parentActive), (parent.GetProperty("active").GetBoolean(), parent.GetProperty("activeInHierarchy").GetBoolean()));
        Assert.Equal((childActive, childInHierarchy), (child.GetProperty("active").GetBoolean(), child.GetProperty("activeInHierarchy").GetBoolean()));
    }
}
