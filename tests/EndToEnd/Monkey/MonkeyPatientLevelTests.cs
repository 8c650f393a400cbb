namespace SmileClinic.EndToEnd.Monkey;

/// <summary>
/// The monkey let loose on each patient's treatment level from its first frame (not only the
/// bunny a run from the main menu mostly reaches): no faults, never stuck.
/// </summary>
public sealed class MonkeyPatientLevelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-monkey-level-" + Guid.NewGuid().ToString("N")[..8]);

    public MonkeyPatientLevelTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1, 4101)]
    [InlineData(2, 4102)]
    [InlineData(3, 4103)]
    [InlineData(4, 4104)]
    [InlineData(5, 4105)]
    [InlineData(6, 4106)]
    [InlineData(7, 4107)]
    [InlineData(8, 4108)]
    public void TwentyThousandEventsOnAPatientsLevelRunCleanly(int patient, int seed)
    {
        var run = MonkeyRun.Start(Path.Combine(_dir, $"patient{patient}"), 20000, seed, $"patient-{patient}");
        Assert.True(run.Code == 0, run.Describe());
        Assert.Equal(("0", "completed"), (run.Summary["faults"], run.Summary["exit"]));
        Assert.True(run.Scenes.GetValueOrDefault("Level") >= 1, run.Describe());
        Assert.Contains(run.Lines, l => l.Contains($"Level set up for patient {patient} ", StringComparison.Ordinal));
    }
}
