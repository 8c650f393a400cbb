/*
 * Checks the --monkey option: its number must be a whole one above zero, it excludes --script, and
 * it decides with --window and --headless whether the run has a window.
 */
using SmileClinic.Desktop.CommandLine;

namespace SmileClinic.Desktop.Tests.CommandLine;

public sealed class MonkeyCommandLineTests
{
    [Theory]
    [InlineData("--monkey 20000", true, "", true)]
    [InlineData("--monkey 1 --window", true, "", false)]
    [InlineData("--monkey 5 --headless", true, "", true)]
    [InlineData("--window", true, "", false)]
    [InlineData("--monkey 0", false, "--monkey needs a positive number of events", false)]
    [InlineData("--monkey", false, "--monkey needs a value", false)]
    [InlineData("--monkey lots", false, "--monkey needs a whole number, not 'lots'", false)]
    [InlineData("--monkey 10 --script -", false, "--monkey and --script cannot be used together", false)]
    [InlineData("--monkey 10 --window --headless", false, "--window and --headless cannot be used together", false)]
    public void MonkeyOptions(string line, bool ok, string error, bool headless)
    {
        var parsed = CommandLineParser.TryParse(line.Split(' '), out var options, out var message);
        Assert.Equal((ok, error), (parsed, message));
        // RunsHeadless is compared only for lines that parse, so the last column means nothing in
        // failing rows. Plain --monkey runs headless; adding --window turns that off.
        if (ok) Assert.Equal(headless, options.RunsHeadless);
    }
}
