using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tests.Sound;

/// <summary>A scene with no sound manager: the three operations do nothing, and cost nothing per frame.</summary>
public sealed class SoundManagerAbsentTests
{
    [Fact]
    public void Without_a_manager_sounds_do_nothing_and_the_search_allocates_nothing()
    {
        SoundManager.ResetForNewRun();
        var host = new HeadlessHost();
        host.Runtime.SceneManager.AddToBuild("Quiet", scene =>
        {
            var root = scene.CreateObject("Root");
            for (var i = 0; i < 20; i++) scene.CreateObject("Child" + i, root);
        });
        host.LoadScene("Quiet");

        // Warm up, then count: tools ask every physics step while they work.
        for (var i = 0; i < 10; i++) SoundManager.PlaySound("SpraySound");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            SoundManager.PlaySound("SpraySound");
            if (SoundManager.IsSoundPlaying("SpraySound")) Assert.Fail("nothing can be playing");
            SoundManager.StopSound("SpraySound");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(SoundManager.Instance);
    }
}
