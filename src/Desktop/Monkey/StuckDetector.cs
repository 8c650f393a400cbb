using System.Globalization;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// Decides when the game is stuck, on game time the caller hands in:
///  - input blocked: every point of a grid over the picture hits something (a cover such as
///    a loading screen's blocking group) and no point's press reaches anything interactable,
///    and no button can be tapped anywhere, for more than <see cref="BlockedLimit"/> seconds;
///  - no way out: no scene change for more than <see cref="NoSceneChangeLimit"/> seconds while
///    the latest look found a button the player could tap.
/// The grid is probed every <see cref="ProbeInterval"/> seconds and the buttons looked up every
/// <see cref="NavigationInterval"/>: each probe walks the scene once per point, so not every frame.
/// </summary>
internal sealed class StuckDetector
{
    public const float BlockedLimit = 10f;
    public const float NoSceneChangeLimit = 600f;
    public const float ProbeInterval = 0.5f;
    public const float NavigationInterval = 5f;
    public const int Columns = 6;
    public const int Rows = 10;

    private readonly Runtime _runtime;
    private readonly NavigationFinder _finder;
    private float _sinceProbe;
    private bool _wasCovered;
    private float _sinceNavigationLook = NavigationInterval;

    public StuckDetector(Runtime runtime, NavigationFinder finder)
    {
        _runtime = runtime;
        _finder = finder;
    }

    /// <summary>Game seconds from the first probe that found the grid covered without a way through to the last.</summary>
    public float BlockedSeconds { get; private set; }
    public double SecondsSinceSceneChange { get; private set; }
    /// <summary>The longest blocked stretch and the longest stay in one scene so far: how near the limits the run came.</summary>
    public float LongestBlocked { get; private set; }
    public double LongestStay { get; private set; }
    /// <summary>Tappable buttons at the latest look.</summary>
    public bool NavigationSeen { get; private set; }
    /// <summary>What the grid hit at its first point while blocked.</summary>
    public SceneObject? Cover { get; private set; }
    public MonkeyExit Verdict { get; private set; } = MonkeyExit.Completed;
    public string Detail { get; private set; } = "";

    public void SceneChanged() => SecondsSinceSceneChange = 0;

    private void Record()
    {
        LongestBlocked = Math.Max(LongestBlocked, BlockedSeconds);
        LongestStay = Math.Max(LongestStay, SecondsSinceSceneChange);
    }

    /// <summary>Moves the detector's clocks on by a frame's game time; true once stuck.</summary>
    public bool Advance(float seconds)
    {
        if (Verdict != MonkeyExit.Completed) return true;
        SecondsSinceSceneChange += seconds;
        _sinceProbe += seconds;
        _sinceNavigationLook += seconds;
        if (_sinceProbe >= ProbeInterval)
        {
            // Blocked time runs from the first probe that found the cover: never more than was seen.
            var covered = GridCovered();
            BlockedSeconds = covered && _wasCovered ? BlockedSeconds + _sinceProbe : 0f;
            _wasCovered = covered;
            _sinceProbe = 0f;
            Record();
            if (BlockedSeconds > BlockedLimit)
            {
                Verdict = MonkeyExit.StuckInputBlocked;
                Detail = Invariant($"input blocked for {BlockedSeconds:0.0} s of game time by '{Cover?.Path}' in scene '{_runtime.SceneManager.ActiveSceneName}'");
                return true;
            }
        }
        if (_sinceNavigationLook >= NavigationInterval)
        {
            _sinceNavigationLook = 0f;
            NavigationSeen = _finder.Refresh() > 0;
        }
        if (SecondsSinceSceneChange > NoSceneChangeLimit && NavigationSeen)
        {
            Record();
            Verdict = MonkeyExit.StuckNoSceneChange;
            Detail = Invariant($"no scene change for {SecondsSinceSceneChange:0} s of game time in scene '{_runtime.SceneManager.ActiveSceneName}' with {_finder.Targets.Count} tappable buttons: {TargetNames()}");
            return true;
        }
        return false;
    }

    /// <summary>The navigation finder saw buttons (or none) outside the detector's own looks.</summary>
    public void NavigationLooked(int found)
    {
        NavigationSeen = found > 0;
        _sinceNavigationLook = 0f;
    }

    private string TargetNames()
    {
        var names = new List<string>();
        foreach (var target in _finder.Targets) names.Add(target.Button.SceneObject.Path);
        return string.Join(", ", names);
    }

    private bool GridCovered()
    {
        var viewport = _runtime.Screen.Viewport;
        SceneObject? first = null;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var point = new Vector2(
                    viewport.X + (column + 0.5f) / Columns * viewport.Width,
                    viewport.Y + (row + 0.5f) / Rows * viewport.Height);
                var hit = _runtime.Input.HitTest(point);
                if (hit is null || PointerHandlers.ReachesSomethingInteractable(hit)) return Uncovered();
                first ??= hit;
            }
        }
        // Small buttons can sit between the grid points; one that a tap reaches is a way through.
        var found = _finder.Refresh();
        NavigationLooked(found);
        if (found > 0) return Uncovered();
        Cover = first;
        return true;
    }

    private bool Uncovered()
    {
        Cover = null;
        return false;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
