using System.Net.Sockets;
using SmileClinic.Desktop.Window;

namespace SmileClinic.Desktop.Tests.Window;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":12.0", "/tmp/.X11-unix/X12")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    // Over the network (TCP, even to this machine): no local socket to try.
    [InlineData("localhost:1", null)]
    [InlineData("otherhost:0.0", null)]
    [InlineData("nonsense", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    public void TheLocalSocketOfADisplayName(string display, string? socket) =>
        Assert.Equal(socket, DisplayCheck.LocalSocketOf(display));

    [Fact]
    public void ADisplayIsThereOnlyWhenSomethingTakesConnectionsOnItsSocket()
    {
        // A display number nobody uses, with a listener of our own put on its socket and then taken away.
        var number = Enumerable.Range(54000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var display = ":" + number;
        string? Env(string name) => name == "DISPLAY" ? display : null;
        Assert.False(DisplayCheck.HasDisplay(Env));

        Directory.CreateDirectory("/tmp/.X11-unix");
        var path = $"/tmp/.X11-unix/X{number}";
        using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(1);
            try { Assert.True(DisplayCheck.HasDisplay(Env)); }
            finally { File.Delete(path); }
        }
        Assert.False(DisplayCheck.HasDisplay(Env));

        // A server that listens only on the abstract name (no file in /tmp/.X11-unix).
        using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            listener.Bind(new UnixDomainSocketEndPoint("\0" + path));
            listener.Listen(1);
            Assert.True(DisplayCheck.HasDisplay(Env));
        }
        Assert.False(DisplayCheck.HasDisplay(Env));
        Assert.False(DisplayCheck.HasDisplay(_ => null));
        Assert.True(DisplayCheck.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }
}
