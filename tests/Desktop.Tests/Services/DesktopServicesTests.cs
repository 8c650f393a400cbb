/*
 * Checks how the desktop opens links and where it keeps its folders, without starting a browser or
 * reading the real environment. DesktopLinkOpener gets a delegate that records the start
 * information, OnFirstUseLinkOpener gets a factory that records each opener it makes, and
 * DesktopPaths.Resolve gets a lookup into a dictionary.
 */
using System.Diagnostics;
using SmileClinic.Desktop.Services;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Services;

public sealed class DesktopServicesTests
{
    [Theory]
    [InlineData("https://example.org/parents", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/$(touch /tmp/pwned)", true)]
    [InlineData("not a link", false)]
    public void OnlyWebAddressesAreOpenedAndAlwaysAsOneArgument(string url, bool opened)
    {
        var log = new Log();
        ProcessStartInfo? started = null;
        // Returning null means no process object came back, and Open must still report true for a
        // web address.
        var opener = new DesktopLinkOpener(log, info => { started = info; return null; });
        Assert.Equal(opened, opener.Open(url));
        if (!opened)
        {
            Assert.Null(started);
            return;
        }
        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        Assert.Equal("xdg-open", started.FileName);
        // The address must be one entry of ArgumentList, so the row with a space and $( ) is
        // neither split nor expanded on its way to xdg-open.
        Assert.Equal(new[] { url }, started.ArgumentList);
    }

    private sealed class CountingOpener : ILinkOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    [Fact]
    public void The_opener_made_on_first_use_is_made_once_and_only_when_a_link_is_opened()
    {
        var made = new List<CountingOpener>();
        // Each factory call adds to the list, so its length is the number of openers made;
        // made[^1] is the one just added.
        ILinkOpener opener = new OnFirstUseLinkOpener(() => { made.Add(new CountingOpener()); return made[^1]; });
        Assert.Empty(made);

        opener.Open("https://example.org/a");
        opener.Open("https://example.org/b");

        var only = Assert.Single(made);
        Assert.Equal(new[] { "https://example.org/a", "https://example.org/b" }, only.Opened);
    }

    /// <summary>
    /// The last row has a relative data path and an empty state path: both are passed over, and the
    /// folders under HOME are used as if the variables were unset.
    /// </summary>
    [Theory]
    [InlineData("/home/ann", null, null, "/home/ann/.local/share/smile-clinic", "/home/ann/.local/state/smile-clinic")]
    [InlineData("/home/ann", "/data", "/state", "/data/smile-clinic", "/state/smile-clinic")]
    [InlineData("/home/ann", "relative/data", "", "/home/ann/.local/share/smile-clinic", "/home/ann/.local/state/smile-clinic")]
    public void FoldersFollowTheXdgVariables(string home, string? data, string? state, string expectedData, string expectedState)
    {
        // GetValueOrDefault gives null both for a name that is missing and for one stored as null,
        // just as for an unset variable.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state };
        var paths = DesktopPaths.Resolve(null, name => env.GetValueOrDefault(name));
        Assert.Equal((expectedData, expectedState), (paths.DataDirectory, paths.StateDirectory));
    }

    [Fact]
    public void ADataDirOptionHoldsEverything()
    {
        // With an explicit folder the state no longer has a root of its own but moves into a
        // "state" folder below it.
        var paths = DesktopPaths.Resolve("/tmp/run1");
        Assert.Equal(("/tmp/run1", "/tmp/run1/state/smile-clinic.log"), (paths.DataDirectory, paths.LogFile));
    }
}
