using System.Diagnostics;
using SmileClinic.Desktop.Hosting;

namespace SmileClinic.Desktop.Tests.Hosting;

public sealed class ProcessFactsTests
{
    [Theory]
    [InlineData("4242 (SmileClinic) S 1 4242 4242 0 -1 4194304 900 0 0 0 12 3 0 0 20 0 52 0 123456 999 1", 123456L)]
    // The name is the program's own: it may hold spaces and brackets of its own.
    [InlineData("7 (a) b (c)) R 1 7 7 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 98765 10 1", 98765L)]
    [InlineData("7 (short) R 1 7 7", null)]
    [InlineData("no brackets at all", null)]
    [InlineData("7 (x) R 1 7 7 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 -5 10 1", null)]
    public void The_start_is_read_from_the_stat_line_counting_from_the_name_s_last_bracket(string stat, long? ticks) =>
        Assert.Equal(ticks, ProcessFacts.StartTicksOf(stat));

    [Fact]
    public void Its_figures_agree_with_the_framework_s_process_class()
    {
        // Other tests run beside this one and move the figure: ours is read before and after the framework's.
        var before = ProcessFacts.ResidentBytes();
        using var self = Process.GetCurrentProcess();
        var framework = self.WorkingSet64;
        var after = ProcessFacts.ResidentBytes();
        Assert.InRange(framework, Math.Min(before, after) * 0.8, Math.Max(before, after) * 1.25);

        var since = ProcessFacts.MillisecondsSinceStart();
        Assert.InRange(since, (DateTime.Now - self.StartTime).TotalMilliseconds - 1500, (DateTime.Now - self.StartTime).TotalMilliseconds + 1500);
        Thread.Sleep(300);
        Assert.InRange(ProcessFacts.MillisecondsSinceStart() - since, 250, 5000);
    }
}
