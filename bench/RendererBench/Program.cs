/*
 * Compares two ways of drawing the same sprite field in one real window, the game's renderer fed
 * from a draw list and a hand-written DrawTexturePro loop, and times the art library's builds on
 * the way. The statements run in a fixed order: temporary SVGs are made, the window opens, the art
 * is built cold, one empty frame is drawn for the start-up figure, and further libraries repeat
 * the build with and without the cache. Both drawing paths then take turns, reading the same
 * placements and atlas pages. After printing, a second renderer with the game's own art is handed
 * to WindowPath, and the temporary folders are deleted last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SmileClinic.Desktop.Art;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Services;
using EngineColor = SmileClinic.Engine.Mathematics.Color;

// The renderer against bare Raylib on the same 1,500 rotated sprites, plus start-up
// and rasterisation times. Run under xvfb-run: `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/RendererBench`.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// StartTime is local time, so it is compared with DateTime.Now and not UtcNow. Counting from here
// takes in the runtime's own start-up, which a stopwatch started in this code would miss.
var processStart = Process.GetCurrentProcess().StartTime;
double SinceStart() => (DateTime.Now - processStart).TotalMilliseconds;

const int SpriteCount = 1500;
const int Frames = 300;
var log = new Log();
// Log lines go to standard error, which leaves standard output to the figures.
log.AddSink(new ConsoleLogSink(Console.Error));

var root = FindRoot();
var artDir = MakeArtFolder(Path.Combine(root, "tests", "EndToEnd", "Fixtures", "art"), 60);
// The process id keeps runs at the same time apart and gives the first build a cache folder of its
// own, which the cold figure depends on.
var cacheDir = Path.Combine(Path.GetTempPath(), "smile-bench-cache-" + Environment.ProcessId);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(576, 1024, "Smile Clinic bench");
// Zero lifts Raylib's frame limit. With a limit, EndDrawing would wait out the rest of each frame
// and both paths would show the same time.
Raylib.SetTargetFPS(0);
var screen = new ScreenInfo();
screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

var art = new ArtLibrary(artDir, log, cacheDir);
var (face, family) = FontChooser.Choose(FontChooser.DefaultPreference, log);
var renderer = new Renderer(art, new GlyphAtlas(() => new GlyphRasterizer(face)));
var list = new DrawList();
// Every picture at once, rasterised from SVG: the cold figures below.
art.Build(ArtLibrary.BucketFor(screen.PixelsPerCanvasUnit));
Raylib.BeginDrawing();
renderer.Draw(list, screen);
Raylib.EndDrawing();
// Taken after EndDrawing, so the figure also holds writing the SVG fixtures, opening the window,
// choosing the font and the cold build.
var firstFrame = SinceStart();
var cold = art.LastBuild;

// Warm start: the same art again from the PNG cache, then with no cache.
// (Their pages are textures: disposed before the window closes.)
using (var warm = new ArtLibrary(artDir, new Log(), cacheDir)) warm.Build(cold.Scale);
// This second cached build is the one reported; the one above is thrown away. LastBuild of this
// library and of noCache is read for printing after they are disposed.
var warmLib = new ArtLibrary(artDir, new Log(), cacheDir);
warmLib.Build(cold.Scale);
warmLib.Dispose();
var noCache = new ArtLibrary(artDir, new Log());
noCache.Build(cold.Scale);
noCache.Dispose();

// 1,500 sprites of three pictures on one page, each rotated and scaled.
string[] names = { "tooth", "star", "brush" };
// These names must exist among the fixture pictures, since the generated ones are called gen00,
// gen01 and so on.
var sprites = names.Select(n => new Sprite(n, 40, 40)).ToArray();
// Scales canvas units to pixels, then moves the origin to the window's centre. The matrix has no y
// flip; Bare subtracts pos.Y itself.
var view = Matrix3x2.CreateScale(screen.PixelsPerCanvasUnit) * Matrix3x2.CreateTranslation(screen.Width / 2f, screen.Height / 2f);
var placements = new (Vector2 Pos, float Angle, int Art)[SpriteCount];
// Fills 30 columns by 50 rows, relying on integer division for the row. For i = 31 that is column
// 1, row 1: position (-307.3, -575.5), angle 217 degrees, picture 1 (star).
for (var i = 0; i < SpriteCount; i++)
    placements[i] = (new Vector2(-330 + i % 30 * 22.7f, -600 + i / 30 * 24.5f), i * 7 % 360 * MathF.PI / 180f, i % names.Length);
list.Clear();
foreach (var (pos, angle, a) in placements)
{
    // The ref matters: the fields are written into the list's own entry, where a plain variable
    // would change only a copy. The list is filled once, so the timings leave out the cost of
    // building it.
    ref var cmd = ref list.Add();
    cmd.Kind = DrawKind.Sprite;
    cmd.Sprite = sprites[a];
    cmd.LocalRect = new RectF(-20, -20, 40, 40);
    // Rotation comes first, while the rectangle is still centred on the origin. Placed after the
    // translation, it would swing each sprite around the canvas centre.
    cmd.Transform = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos) * view;
    cmd.Color = EngineColor.White;
}

double TimeFrames(Action draw)
{
    // Twenty uncounted frames let compilation and first-use work pass before the watch starts. The
    // result is a mean, so one slow frame is spread over all 300.
    for (var i = 0; i < 20; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < Frames; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); }
    return watch.Elapsed.TotalMilliseconds / Frames;
}

// Bare Raylib: the same atlas textures, the same source rectangles, DrawTexturePro per sprite.
var pages = names.Select(n => art.Pages[art.RegionOf(art.SlotOf(n)).Page].Texture).ToArray();
var sources = names.Select((n, i) =>
{
    // Regions are stored as fractions of the page, while DrawTexturePro wants pixels: U0 = 0.25 on
    // a page 2048 wide becomes 512.
    var r = art.RegionOf(art.SlotOf(n));
    var page = pages[i];
    return new Rectangle(r.U0 * page.Width, r.V0 * page.Height, (r.U1 - r.U0) * page.Width, (r.V1 - r.V0) * page.Height);
}).ToArray();
var ppu = screen.PixelsPerCanvasUnit;
void Bare()
{
    Raylib.ClearBackground(new Color(214, 226, 240, 255));
    // This mode adds the source colour without multiplying it by alpha again, as suits pictures
    // whose colour already carries its alpha.
    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    foreach (var (pos, angle, a) in placements)
    {
        // The destination's x and y say where the origin point lands. With the origin at half the
        // size, that is the sprite's centre, and the sprite turns about it.
        var centre = new Vector2(screen.Width / 2f + pos.X * ppu, screen.Height / 2f - pos.Y * ppu);
        // Raylib turns clockwise on screen (y down); the engine's angle is counter-clockwise.
        Raylib.DrawTexturePro(pages[a], sources[a], new Rectangle(centre.X, centre.Y, 40 * ppu, 40 * ppu), new Vector2(20 * ppu, 20 * ppu), -angle * 180f / MathF.PI, Color.White);
    }
    Raylib.EndBlendMode();
}

// The two paths alternate and the better run of each is kept, so a passing disturbance or a slow
// drift does not count against one path alone.
var bareMs = TimeFrames(Bare);
var rendererMs = TimeFrames(() => renderer.Draw(list, screen));
var bareMs2 = TimeFrames(Bare);
var rendererMs2 = TimeFrames(() => renderer.Draw(list, screen));
var bestBare = Math.Min(bareMs, bareMs2);
var bestRenderer = Math.Min(rendererMs, rendererMs2);

Console.WriteLine($"Window {screen.Width}x{screen.Height}, {SpriteCount} rotated sprites, {Frames} frames per run, font {family}");
Console.WriteLine($"Bare Raylib (DrawTexturePro): {bareMs:0.00} / {bareMs2:0.00} ms per frame");
Console.WriteLine($"Game renderer (draw list):    {rendererMs:0.00} / {rendererMs2:0.00} ms per frame ({renderer.TextureSwitches} texture switch(es), {renderer.Quads} quads)");
Console.WriteLine($"Ratio renderer / bare: {bestRenderer / bestBare:0.00} (target <= 1.1)");
Console.WriteLine($"Art: {cold.Pictures} SVGs at {cold.Scale} px/unit on {cold.Pages} page(s)");
Console.WriteLine($"  cold (parse + rasterise + write cache): {cold.TotalMs:0} ms wall time; thread time parse {cold.ParseMs:0} ms, rasterise {cold.RasterMs:0} ms");
Console.WriteLine($"  no cache, parsed again:                {noCache.LastBuild.TotalMs:0} ms wall time; thread time parse {noCache.LastBuild.ParseMs:0} ms, rasterise {noCache.LastBuild.RasterMs:0} ms");
Console.WriteLine($"  warm from the art cache:               {warmLib.LastBuild.TotalMs:0} ms ({warmLib.LastBuild.FromCache} from cache)");
Console.WriteLine($"Process start to first drawn frame (art rasterised inside it): {firstFrame:0} ms");

// The game's own scenes through the same renderer, with the real art.
art.FinishCacheWrites();
var gameArt = new ArtLibrary(Path.Combine(root, "content", "art"), new Log(), cacheDir);
var gameRenderer = new Renderer(gameArt, new GlyphAtlas(() => new GlyphRasterizer(face)));
SmileClinic.RendererBench.WindowPath.Run(gameRenderer, screen, Console.Out);
gameRenderer.Dispose();

renderer.Dispose();
Raylib.CloseWindow();
try { Directory.Delete(cacheDir, true); Directory.Delete(artDir, true); } catch (IOException) { }

static string FindRoot()
{
    // Walks up from the program's folder, not the working directory, so the bench can be started
    // from anywhere inside or outside the repository.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) return dir.FullName;
    throw new InvalidOperationException("SmileClinic.slnx not found");
}

// The fixture pictures plus generated ones of the sizes the game uses (backgrounds to small icons).
static string MakeArtFolder(string fixtures, int generated)
{
    var dir = Path.Combine(Path.GetTempPath(), "smile-bench-art-" + Environment.ProcessId);
    Directory.CreateDirectory(dir);
    foreach (var f in Directory.GetFiles(fixtures, "*.svg")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
    // The fixed seed gives the same pictures each run. Adding or reordering a Next call changes
    // the pictures that follow, and figures stop being comparable.
    var random = new Random(5);
    for (var i = 0; i < generated; i++)
    {
        // The first four are full backgrounds and draw no random size; the others measure 60 to
        // 399 a side, as the upper bound is exclusive.
        var w = i < 4 ? 720 : random.Next(60, 400);
        var h = i < 4 ? 1280 : random.Next(60, 400);
        var shapes = string.Concat(Enumerable.Range(0, 12).Select(k =>
            $"<ellipse cx='{random.Next(w)}' cy='{random.Next(h)}' rx='{random.Next(5, w / 3 + 6)}' ry='{random.Next(5, h / 3 + 6)}' fill='#{random.Next(0x1000000):x6}' stroke='#335577' stroke-width='3' opacity='0.9'/>" +
            $"<path d='M{random.Next(w)} {random.Next(h)} Q{random.Next(w)} {random.Next(h)} {random.Next(w)} {random.Next(h)} T{random.Next(w)} {random.Next(h)}' fill='none' stroke='#ffffff' stroke-width='6' stroke-linecap='round'/>"));
        File.WriteAllText(Path.Combine(dir, $"gen{i:00}.svg"),
            $"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}' viewBox='0 0 {w} {h}'><defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#bfe6ff'/><stop offset='1' stop-color='#fff4d6'/></linearGradient></defs><rect width='{w}' height='{h}' rx='24' fill='url(#g)'/>{shapes}</svg>");
    }
    return dir;
}
