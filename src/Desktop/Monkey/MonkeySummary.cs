using System.Globalization;
using System.Text;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// The figures of a run and the one line they are printed as, made of space-separated
/// key=value fields so scripts and tests can read it:
/// <c>Monkey summary: events=20000 frames=... game-seconds=... wall-seconds=... events-per-second=...
/// fps=... allocated-mb=... scenes=Name:3,Other:2 scene-changes=4
/// longest-stay=... longest-blocked=... navigation-taps=... quits=0 faults=0 seed=12345 exit=completed code=0</c>.
/// </summary>
internal sealed class MonkeySummary
{
    public const string Prefix = "Monkey summary:";

    private readonly List<(string Name, int Visits)> _scenes = new();

    public long Events { get; set; }
    public long Frames { get; set; }
    public double GameSeconds { get; set; }
    public double WallSeconds { get; set; }
    /// <summary>Bytes the process allocated during the run (the monkey itself should add next to nothing).</summary>
    public long AllocatedBytes { get; set; }
    public int SceneChanges { get; set; }
    public double LongestBlocked { get; set; }
    public double LongestStay { get; set; }
    public int NavigationTaps { get; set; }
    /// <summary>Quits the game asked for; each one started the game again.</summary>
    public int Quits { get; set; }
    public int Faults { get; set; }
    public int Seed { get; set; }
    public MonkeyExit Exit { get; set; }
    public IReadOnlyList<(string Name, int Visits)> Scenes => _scenes;

    /// <summary>0 for a clean run, 3 when the game got stuck, else 1 when any component faulted.</summary>
    public int ExitCode => Exit switch
    {
        MonkeyExit.StuckInputBlocked or MonkeyExit.StuckNoSceneChange => 3,
        _ when Faults > 0 || Exit == MonkeyExit.TooManyFaults => 1,
        _ => 0,
    };

    public void Visited(string scene)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name != scene) continue;
            _scenes[i] = (scene, _scenes[i].Visits + 1);
            return;
        }
        _scenes.Add((scene, 1));
    }

    public static string ExitName(MonkeyExit exit) => exit switch
    {
        MonkeyExit.Completed => "completed",
        MonkeyExit.StuckInputBlocked => "stuck-input-blocked",
        MonkeyExit.StuckNoSceneChange => "stuck-no-scene-change",
        MonkeyExit.TooManyFaults => "too-many-faults",
        MonkeyExit.GameQuit => "game-quit",
        _ => "frame-limit",
    };

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var wall = Math.Max(WallSeconds, 1e-6);
        var s = new StringBuilder(Prefix);
        s.Append(c, $" events={Events} frames={Frames} game-seconds={GameSeconds:0.0} wall-seconds={WallSeconds:0.00}");
        s.Append(c, $" events-per-second={Events / wall:0} fps={Frames / wall:0} allocated-mb={AllocatedBytes / 1048576.0:0.0} scenes=");
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (i > 0) s.Append(',');
            s.Append(_scenes[i].Name.Replace(' ', '_').Replace(',', '_')).Append(':').Append(_scenes[i].Visits.ToString(c));
        }
        if (_scenes.Count == 0) s.Append('-');
        s.Append(c, $" scene-changes={SceneChanges} longest-stay={LongestStay:0.0} longest-blocked={LongestBlocked:0.0} navigation-taps={NavigationTaps} quits={Quits} faults={Faults} seed={Seed} exit={ExitName(Exit)} code={ExitCode}");
        return s.ToString();
    }
}
