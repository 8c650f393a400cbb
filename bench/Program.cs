using SmileClinic.Bench;
using SmileClinic.Bench.Window;

// dotnet run -c Release --project bench -- <case>|all
// Exits non-zero only when a case crashes or faults; slow figures are for people to read.
// `bare-window` is not a case: the start-up and memory cases run this program that way as their floor.
if (args.Length > 0 && args[0] == "bare-window") return BareWindow.Run();
// `scenes-once` neither: the scenes case runs it as a fresh process for its cold figures.
if (args.Length > 0 && args[0] == "scenes-once") return SceneLoadBench.RunOnce(Console.Out);

const int warmup = 300;
const int frames = 1000;

// A case may measure several states of one set-up, one after the other.
var cases = new Dictionary<string, Func<IBenchCase[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = () => [new EngineBench()],
    ["level"] = () =>
    {
        var level = new LevelScene();
        var girl = new LevelScene(patient: 6);
        return [new LevelIdleBench(level), new LevelDragBench(level), new LevelToolCycleBench(level), new LevelPressureBench(girl)];
    },
    ["minigames"] = () =>
    [
        new MiniGameDragBench(new LevelScene(patient: 1), MiniGameDragBench.Game.Filling),
        new MiniGameDragBench(new LevelScene(patient: 3), MiniGameDragBench.Game.Bones),
        new MiniGameDragBench(new LevelScene(patient: 5), MiniGameDragBench.Game.Needle),
        new MiniGameDragBench(new LevelScene(patient: 4), MiniGameDragBench.Game.Potion),
        new MiniGameDragBench(new LevelScene(patient: 4), MiniGameDragBench.Game.Germs),
    ],
};

// Cases that measure something other than a steady run of frames print their own figures.
var reports = new Dictionary<string, Func<IReportCase>>(StringComparer.OrdinalIgnoreCase)
{
    ["startup"] = () => new StartupBench(),
    ["scenes"] = () => new SceneLoadBench(),
    ["scroller"] = () => new ScrollerBench(),
    ["memory"] = () => new MemoryBench(),
    ["physics"] = () => new PhysicsStepBench(),
};

var wanted = args.Length == 0 ? "all" : args[0];
if (wanted != "all" && !cases.ContainsKey(wanted) && !reports.ContainsKey(wanted))
{
    Console.Error.WriteLine($"Unknown case '{wanted}'. Cases: all, {string.Join(", ", cases.Keys.Concat(reports.Keys))}");
    return 2;
}

var results = new List<FrameStats>();
var failed = false;
foreach (var (name, make) in cases)
{
    if (wanted != "all" && !name.Equals(wanted, StringComparison.OrdinalIgnoreCase)) continue;
    try
    {
        foreach (var bench in make())
        {
            bench.Setup();
            Console.WriteLine($"{bench.Name}: {bench.Description}");
            results.Add(FrameStats.Measure(bench, warmup, frames));
            if (bench.State is { } state) Console.WriteLine($"{bench.Name}: after the run: {state}");
            if (bench.Faults > 0)
            {
                Console.Error.WriteLine($"{bench.Name}: {bench.Faults} fault(s) during the run");
                failed = true;
            }
        }
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"{name} crashed: {ex}");
        failed = true;
    }
}

foreach (var (name, make) in reports)
{
    if (wanted != "all" && !name.Equals(wanted, StringComparison.OrdinalIgnoreCase)) continue;
    try
    {
        var bench = make();
        Console.WriteLine($"{bench.Name}: {bench.Description}");
        var faults = bench.Run(Console.Out);
        if (faults > 0)
        {
            Console.Error.WriteLine($"{name}: {faults} fault(s) during the run");
            failed = true;
        }
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"{name} crashed: {ex}");
        failed = true;
    }
}

if (results.Count == 0) return failed ? 1 : 0;
Console.WriteLine();
Console.WriteLine($"{"case",-12} {"frames",7} {"median ms",10} {"p95 ms",8} {"max ms",8} {"bytes/frame",12}");
foreach (var r in results)
    Console.WriteLine($"{r.Case,-12} {r.Frames,7} {r.MedianMs,10:F3} {r.P95Ms,8:F3} {r.MaxMs,8:F3} {r.BytesPerFrame,12:F1}");
return failed ? 1 : 0;
