/*
 * Checks CommandLineParser.TryParse on whole command lines, split at single spaces into arguments.
 * One test pairs lines with the success flag and exact error text, the other reads every value
 * back from the parsed options.
 */
using SmileClinic.Desktop.CommandLine;

namespace SmileClinic.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// A leading dash does not by itself disqualify a value: "-3" is a valid seed and "-" a valid
    /// script, while "--headless" after --data-dir counts as a missing value. Success leaves the
    /// message empty.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 0", true, "")]
    [InlineData("--script - --seed -3", true, "")]
    [InlineData("--frames -1", false, "--frames cannot be negative")]
    [InlineData("--seed 1.5", false, "--seed needs a whole number, not '1.5'")]
    [InlineData("--data-dir --headless", false, "--data-dir needs a value")]
    [InlineData("--scene", false, "--scene needs a value")]
    [InlineData("--window-size 300", false, "--window-size needs WIDTHxHEIGHT")]
    [InlineData("headless", false, "unknown option 'headless'")]
    [InlineData("--fixture button", false, "unknown option '--fixture'")]
    [InlineData("--art-dir /tmp", false, "unknown option '--art-dir'")]
    public void OptionsAndTheirErrors(string line, bool ok, string error)
    {
        var parsed = CommandLineParser.TryParse(line.Split(' '), out _, out var message);
        Assert.Equal((ok, error), (parsed, message));
    }

    [Fact]
    public void ValuesLandInTheirFields()
    {
        Assert.True(CommandLineParser.TryParse("--data-dir /tmp/x --scene Level --headless --script - --seed 42 --frames 9 --window-size 450x800".Split(' '), out var o, out _));
        Assert.Equal(("/tmp/x", "Level", true, "-", 42, 9, (450, 800)), (o.DataDirectory, o.Scene, o.Headless, o.Script, o.Seed, o.Frames, o.WindowSize));
    }
}
