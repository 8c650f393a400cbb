using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Hosting;

/// <summary>A change the player makes reaches the disk within a second, without waiting for quit.</summary>
public sealed class SettingsAutosaveTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, false)]
    [InlineData(1.05f, true)]
    public void A_changed_setting_is_written_a_second_after_the_change(float seconds, bool written)
    {
        var services = PlatformServices.CreateDefault();
        var runtime = Runtime.Create(services);
        var store = new JsonFileSettingsStore(_dir.Path, runtime.Log);
        services.Settings = store;
        store.SetInt("sounds", 0);

        // Frames of real time, with the game paused by time scale: saving follows the clock, not game time.
        runtime.Time.TimeScale = 0f;
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) runtime.Tick(0.05f);

        Assert.Equal(written, File.Exists(store.FilePath));
        if (written) Assert.Equal(0, new JsonFileSettingsStore(_dir.Path, new Log()).GetInt("sounds", 7));
    }

    [Fact]
    public void Frames_with_nothing_changed_write_nothing()
    {
        var services = PlatformServices.CreateDefault();
        var runtime = Runtime.Create(services);
        var store = new JsonFileSettingsStore(_dir.Path, runtime.Log);
        services.Settings = store;
        store.SetInt("a", 1);
        for (var i = 0; i < 30; i++) runtime.Tick(0.1f);
        Assert.Equal(1, store.WriteCount);
    }
}
