/*
 * Checks how BuildSettings.Load turns JSON text into settings and what it leaves behind when the
 * text is unusable. Read feeds the text through an in-memory resource and gathers the log
 * messages, so each test judges both the values and the report.
 */
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Tests.Ads;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// Returns the settings with the messages logged while loading; an empty list means the text
    /// was accepted without complaint.
    /// </summary>
    private static (BuildSettings Settings, IReadOnlyList<string> Lines) Read(string json)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var settings = BuildSettings.Load(new MemoryResourceProvider().Add(BuildSettings.ResourceName, json), log);
        return (settings, sink.Lines.Select(l => l.Message).ToList());
    }

    [Fact]
    public void AFileWithCommentsAndTrailingCommasIsReadIntoEveryLevel()
    {
        var (settings, lines) = Read("""
            {
              // a build for the test shelf
              "applicationId": "org.example.clinic",
              "simulation": { "reachable": false, "pingMilliseconds": null, "fillRate": 0.25, },
            }
            """);

        Assert.Empty(lines);
        Assert.Equal("org.example.clinic", settings.applicationId);
        Assert.False(settings.simulation.reachable);
        // An explicit null is accepted for this member, whereas a null applicationId is refused in
        // the test below.
        Assert.Null(settings.simulation.pingMilliseconds);
        Assert.Equal(0.25f, settings.simulation.fillRate);
        // Members absent from the text keep their defaults, inside the nested object as well as at
        // the top level.
        Assert.Equal(1f, settings.simulation.loadSeconds);
        Assert.Equal("127.0.0.1", settings.probeAddress);
    }

    /// <summary>
    /// The rows cover unknown names, wrong types, a null where text is required, a fraction for a
    /// whole number, a wrong root and truncated text.
    /// </summary>
    [Theory]
    [InlineData("""{ "applicationID": "misspelt" }""")]
    [InlineData("""{ "simulation": { "fillRate": "all" } }""")]
    [InlineData("""{ "probeAddress": 127 }""")]
    [InlineData("""{ "applicationId": "cut off" """)]
    [InlineData("[]")]
    [InlineData("""{ "applicationId": null }""")]
    [InlineData("""{ "simulation": { "reachable": "yes" } }""")]
    [InlineData("""{ "simulation": { "pingMilliseconds": 2.5 } }""")]
    [InlineData("""{ "simulation": { "loud": true } }""")]
    [InlineData("""{ "simulation": [] }""")]
    public void AFileThatCannotBeReadLeavesThePlaceholdersAndSaysWhy(string json)
    {
        var (settings, lines) = Read(json);

        // The truncated row holds a readable applicationId, yet the default must remain: a failed
        // load applies nothing from the text.
        Assert.Equal("com.example.smileclinic", settings.applicationId);
        Assert.Equal("127.0.0.1", settings.probeAddress);
        Assert.Equal(1f, settings.simulation.fillRate);
        Assert.Contains(lines, l => l.Contains("BuildSettings.json cannot be read"));
    }
}
