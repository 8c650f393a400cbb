/*
 * Checks that parsing an SVG draws what the file itself contains and refuses references to
 * anything else. The constructor starts a loopback HTTP server that counts requests and writes a
 * red PNG to disk, so a fetch shows as a count and a file read as a red pixel. Tests pass SVG text
 * through SvgRasterizer.Parse, which adds what it refused to a list, then Rasterize and sample
 * single pixels. The last test runs SvgSanitizer.Clean over the game's own art.
 */
using System.Net;
using System.Net.Sockets;
using SkiaSharp;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Hosting;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>The rasteriser draws only what is inside an SVG: nothing is fetched, of any scheme.</summary>
public sealed class SvgSanitizerTests : IDisposable
{
    private readonly HttpListener _server;
    private readonly string _dir = Directory.CreateTempSubdirectory("svg-refs-").FullName;
    private readonly string _localPng;
    /// <summary>
    /// Raised by the server's background task and read by the test thread, hence Interlocked there
    /// and Volatile here.
    /// </summary>
    private int _requests;

    public SvgSanitizerTests()
    {
        // A port found free can be taken by another test before the listener binds it (a listener
        // that fails to start is closed): try another.
        for (var attempt = 1; ; attempt++)
        {
            // Set anew on each attempt, so it ends up holding the address of the listener that did
            // start.
            Base = $"http://127.0.0.1:{FreeLoopbackPort()}/";
            var server = new HttpListener();
            server.Prefixes.Add(Base);
            try
            {
                server.Start();
                // Assigned only once Start has succeeded, so the field does not hold a listener
                // that failed. The first four failures lead to another port; the fifth leaves the
                // loop as an exception.
                _server = server;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        // Runs beside the test for as long as the listener is open. Closing it in Dispose makes
        // the pending GetContextAsync throw, and the catch then ends the task.
        _ = Task.Run(async () =>
        {
            while (_server.IsListening)
            {
                HttpListenerContext context;
                try { context = await _server.GetContextAsync(); }
                catch (Exception) { return; }
                // Counted before the answer goes out, so a client that has its response has
                // already been counted.
                Interlocked.Increment(ref _requests);
                context.Response.StatusCode = 404;
                context.Response.Close();
            }
        });
        // A red square on disk that a file reference would draw.
        _localPng = Path.Combine(_dir, "red.png");
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(SKColors.Red);
        // The file is closed when the constructor ends, so the PNG is complete on disk before a
        // test refers to it.
        using var file = File.Create(_localPng);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    private string Base { get; }

    public void Dispose()
    {
        _server.Close();
        Directory.Delete(_dir, true);
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system pick a free one. It is released again before the caller binds it,
        // which is why the constructor is ready to retry.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The prolog goes before the root element, the only place where a document type is allowed.
    /// The picture is 20 x 20 units, so rasterising at 20 x 20 gives one pixel per unit and test
    /// coordinates can be read straight off the markup.
    /// </summary>
    private static string Svg(string body, string prolog = "") =>
        prolog + """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="20" height="20" viewBox="0 0 20 20">"""
        + body + "</svg>";

    /// <summary>
    /// Each case holds a name, the markup and a piece of text the refusal must mention. The data is
    /// static while port and folder belong to an instance, so {http} and {png} stay literal here
    /// and are filled in by the test.
    /// </summary>
    public static TheoryData<string, string, string> References => new()
    {
        { "image over http", """<image href="{http}pic.png" x="0" y="0" width="20" height="20"/>""", "pic.png" },
        { "image with xlink over http", """<image xlink:href="{http}old.png" width="20" height="20"/>""", "old.png" },
        { "image from a local file", """<image href="file://{png}" width="20" height="20"/>""", "red.png" },
        { "image by a relative path", """<image href="red.png" width="20" height="20"/>""", "red.png" },
        { "use of another file's element", """<use href="{http}other.svg#tooth"/>""", "other.svg" },
        { "filter image", """<filter id="f"><feImage href="{http}fe.png"/></filter><rect width="20" height="20" filter="url(#f)"/>""", "fe.png" },
        { "fill from another file", """<rect width="20" height="20" fill="url({http}paint.svg#g)"/>""", "paint.svg" },
        { "style attribute url", """<rect width="20" height="20" style="fill:url('{http}style.svg#g')"/>""", "style.svg" },
        { "style sheet import", """<style>@import url("{http}sheet.css");</style><rect width="20" height="20"/>""", "sheet.css" },
        { "style sheet url", """<style>rect { fill: url({http}css.svg#g) }</style><rect width="20" height="20"/>""", "css.svg" },
        { "embedded svg that could reach out", """<image href="data:image/svg+xml;utf8,&lt;svg/&gt;" width="20" height="20"/>""", "data:image/svg+xml" },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void An_external_reference_is_refused_never_fetched_and_reported(string name, string body, string shown)
    {
        var text = Svg(body.Replace("{http}", Base).Replace("{png}", _localPng));
        var refused = new List<string>();

        // Done on a worker with a time limit, so a parser waiting on a connection or a file fails
        // the case instead of stalling the run.
        var parsing = Task.Run(() =>
        {
            using var svg = SvgRasterizer.Parse(text, refused);
            using var bitmap = SvgRasterizer.Rasterize(svg.Picture!, 20, 20);
            return bitmap.GetPixel(10, 10);
        });

        Assert.True(parsing.Wait(TimeSpan.FromSeconds(20)), $"{name}: parsing must not wait on anything");
        Assert.NotEqual(SKColors.Red, parsing.Result);
        // Exactly one entry: the reference must be reported, and not twice.
        var reference = Assert.Single(refused);
        Assert.Contains(shown, reference);
        // Gives a request started in the background a moment to reach the server before the count
        // is read.
        Thread.Sleep(50);
        Assert.Equal(0, Volatile.Read(ref _requests));
    }

    [Fact]
    public void The_document_type_is_never_read_so_its_entities_are_never_fetched()
    {
        // The document type names a DTD on the counting server, so reading it would raise the
        // count. The green rectangle shows that the rest of the file is still drawn.
        var prolog = $"""<!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "{Base}svg11.dtd">""";
        var refused = new List<string>();
        using var svg = SvgRasterizer.Parse(Svg("""<rect width="20" height="20" fill="#00ff00"/>""", prolog), refused);
        using var bitmap = SvgRasterizer.Rasterize(svg.Picture!, 20, 20);

        Assert.Equal(SKColors.Lime, bitmap.GetPixel(10, 10));
        Assert.Equal(0, Volatile.Read(ref _requests));

        var withEntity = $"""<!DOCTYPE svg [<!ENTITY secret SYSTEM "file://{_localPng}">]>""";
        // With the document type left unread, the entity is undeclared where the text uses it, so
        // parsing fails instead of putting the file's contents there.
        Assert.ThrowsAny<Exception>(() => SvgRasterizer.Parse(Svg("<text>&secret;</text>", withEntity), refused));
    }

    [Fact]
    public void What_is_inside_the_file_is_still_drawn()
    {
        // A symbol used by id, a gradient by url(#...), and a picture carried as data.
        string png;
        using (var bitmap = new SKBitmap(4, 4))
        {
            bitmap.Erase(SKColors.Blue);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            png = Convert.ToBase64String(data.ToArray());
        }
        // The three parts cover separate areas: the symbol the left half, the gradient the upper
        // right quarter, the picture the lower right quarter. Both gradient stops are the same
        // red, so the sampled colour does not depend on the position along it.
        var text = Svg($"""
            <defs><rect id="r" width="10" height="20" fill="#00ff00"/><linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#ff0000"/></linearGradient></defs>
            <use href="#r"/><rect x="10" width="10" height="10" fill="url(#g)"/>
            <image x="10" y="10" width="10" height="10" href="data:image/png;base64,{png}"/>
            """);
        var refused = new List<string>();
        using var svg = SvgRasterizer.Parse(text, refused);
        using var picture = SvgRasterizer.Rasterize(svg.Picture!, 20, 20);

        Assert.Empty(refused);
        // One sample from the middle of each area; a part wrongly refused would leave its own
        // pixel without the expected colour.
        Assert.Equal(SKColors.Lime, picture.GetPixel(5, 10));
        Assert.Equal(SKColors.Red, picture.GetPixel(15, 5));
        Assert.Equal(SKColors.Blue, picture.GetPixel(15, 15));
    }

    [Fact]
    public void The_shipped_art_refers_to_nothing_outside_itself()
    {
        var art = Path.Combine(GameContent.FindContentRoot()!, "art");
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        // Without this, a wrong folder or an empty one would let the test pass with nothing
        // checked.
        Assert.NotEmpty(files);
        var outside = new List<string>();
        foreach (var file in files)
        {
            var refused = new List<string>();
            SvgSanitizer.Clean(File.ReadAllText(file), refused);
            // Collected over the whole folder before asserting, so one failing run lists each
            // reference together with its file.
            outside.AddRange(refused.Select(r => $"{Path.GetRelativePath(art, file)}: {r}"));
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
}
