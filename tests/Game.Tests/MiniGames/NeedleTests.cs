/*
 * Drives the stitching game with a simulated finger and checks the count of stitched threads, the
 * wound's animation, the tool's progress and the buttons offered afterwards. Build assembles a
 * level with three threads and hands back a Stitching that holds the objects a test needs later. A
 * test then calls Open to use the tool on a wound, moves the finger with Sew or directly through
 * the host, and reads the results from the game and the level. The host has to be stepped for game
 * time to pass, so an assertion sees the state after the last frame run.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.MiniGames.Needle;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class NeedleTests
{
    /// <summary>
    /// Filled in two stages: the callback in Build sets the scene objects, and M follows when the
    /// MiniGameLevel constructor returns. Code inside the callback therefore has to use its m
    /// parameter instead of M.
    /// </summary>
    private sealed class Stitching
    {
        public MiniGameLevel M = null!;
        public NeedleControls Game = null!;
        public SceneObject Needle = null!;
        public SceneObject WoundTurn = null!;
        public Animator Wound = null!;
        public readonly Dictionary<string, SceneObject> Markers = new();
        public readonly List<(Image Open, Image Stitched)> TargetPictures = new();
    }

    /// <summary>
    /// Lays the threads out as three rows 200 apart, with starts on the left and ends on the right:
    /// thread 1 runs from (-150, 100) to (150, 100), thread 3 from (-150, -300) to (150, -300).
    /// Build and Sew both use it, so the colliders and the finger stay in step.
    /// </summary>
    private static Vector2 MarkerPoint(int thread, int end) => new(end == 1 ? -150 : 150, 300 - 200 * thread);

    private static Stitching Build(int wounds = 1, int phases = 1, float speed = 1000f)
    {
        var s = new Stitching();
        s.M = new MiniGameLevel((scene, m) =>
        {
            s.Game = m.Panel.AddComponent<NeedleControls>();
            s.Game.needleMovementSpeed = speed;
            s.WoundTurn = scene.CreateObject("WoundTurn", m.Panel);
            var wound = scene.CreateObject("Wound", s.WoundTurn);
            s.Wound = wound.AddComponent<Animator>();
            s.Wound.Controller = LevelFixture.Controller("Wound", "Idle", "Empty", "FirstStich", "SecondStich", "ThirdStich");
            s.Game.woundAnimationHolder = wound;
            var threads = new List<SceneObject>();
            for (var t = 1; t <= 3; t++)
            {
                var thread = scene.CreateObject($"Thread{t}", m.Panel);
                thread.AddComponent<Animator>().Controller = LevelFixture.Controller("Thread", "Idle", "Empty", "Stiched");
                Marker(scene, s, thread, $"Collider{t}1", MarkerPoint(t, 1));
                // The stitched picture is the thread's second child; these clips never show it.
                var picture = scene.CreateObject("Stitched", thread);
                picture.AddComponent<Image>();
                picture.SetActive(false);
                Marker(scene, s, thread, $"Collider{t}2", MarkerPoint(t, 2));
                threads.Add(thread);
            }
            s.Game.threads = threads.ToArray();
            s.Needle = scene.CreateObject("Needle", m.Panel);
            s.Needle.AddComponent<BoxCollider2D>().Size = new Vector2(20, 20);
            s.Needle.AddComponent<NeedleScript>();
            s.Game.needle = s.Needle;
            s.Game.closeButtonFinishedAnimationHolder = m.FinishedMark;
            // The stitching area lies above everything else of the panel and binds the finger to the game.
            var area = scene.CreateObject("StitchingArea", m.Panel);
            area.AddComponent<RectTransform>().Size = new Vector2(700, 900);
            area.AddComponent<Image>();
            var bindings = area.AddComponent<PointerBindings>();
            // The bindings name an object path and a method as text, so renaming the panel or the
            // game's MouseDown and MouseUp means changing these strings too.
            bindings.OnPress.Add(new ButtonBinding("Canvas/Panel", "MouseDown"));
            bindings.OnRelease.Add(new ButtonBinding("Canvas/Panel", "MouseUp"));
            // The wound targets carry their open and stitched pictures under their first child.
            foreach (var target in m.F.Targets)
            {
                var pictures = scene.CreateObject("Pictures", target);
                pictures.SetAsFirstSibling();
                var open = scene.CreateObject("Open", pictures).AddComponent<Image>();
                var stitched = scene.CreateObject("Closed", pictures).AddComponent<Image>();
                stitched.Enabled = false;
                s.TargetPictures.Add((open, stitched));
            }
        }, targets: wounds, phases: phases, partOfPhase: false);
        // Assigned after construction because the callback runs before s.M has a value.
        s.Game.needleItem = s.M.Tool;
        s.Game.needleStartPosition = s.M.F.Canvas.TransformPoint(new Vector3(0, -400, 0));
        // One finished tool is enough to complete a phase, whatever number of phases the level
        // has.
        for (var i = 0; i < s.M.F.Level.phaseQuests.Count; i++) s.M.F.Level.phaseQuests[i] = 1;
        return s;
    }

    /// <summary>
    /// The last two characters of the name become the key, so Collider21 is stored as "21", the
    /// same notation Sew takes.
    /// </summary>
    private static void Marker(Engine.Core.Scene scene, Stitching s, SceneObject thread, string name, Vector2 at)
    {
        var marker = scene.CreateObject(name, thread);
        marker.LocalPosition = new Vector3(at, 0);
        marker.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        s.Markers[name[^2..]] = marker;
    }

    /// <summary>
    /// Runs 0.3 s after the tool is used, so callers find the panel open and the per-wound angles
    /// and counters already set.
    /// </summary>
    private static void Open(Stitching s, int wound = 0)
    {
        s.M.OpenWithTool(wound);
        s.M.F.Host.StepSeconds(0.3f);
    }

    /// <summary>Presses on the stitching area and passes the needle over the given markers ("11" is thread 1's start).</summary>
    private static void Sew(Stitching s, string markers)
    {
        var host = s.M.F.Host;
        // The point (0, -350) is clear of the markers, whose boxes begin 130 to either side of the
        // middle. The press is still down when Sew returns, so a caller that needs the finger up
        // must call Release.
        host.PressAt(new Vector2(0, -350));
        host.Step(3);
        foreach (var m in markers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The two digits are thread and end: "21" gives MarkerPoint(2, 1), which is (-150,
            // -100).
            host.MoveTo(MarkerPoint(m[0] - '0', m[1] - '0'));
            host.Step(3);
            // Returning to the clear point ends the contact before the next marker, so a repeated
            // marker is entered anew.
            host.MoveTo(new Vector2(0, -350));
            host.Step(3);
        }
    }

    /// <summary>
    /// The columns are the markers passed, the threads counted and the wound's state. In "31 32 11
    /// 12" thread 3 brings the count to 1 and thread 1 brings it to 2, so the wound ends in
    /// SecondStich although thread 2 was not touched.
    /// </summary>
    [Theory]
    [InlineData("11 12", 1, "FirstStich")]
    [InlineData("21 22", 1, "FirstStich")]          // the wound follows the count, not the thread
    [InlineData("11 21 12", 0, "Empty")]            // the start recorded last is thread 2's
    [InlineData("12 11", 0, "Empty")]               // end to start makes no stitch
    [InlineData("22", 0, "Empty")]
    [InlineData("11 12 11 12", 1, "FirstStich")]    // a thread is stitched once, its picture shown or not
    [InlineData("31 32 11 12", 2, "SecondStich")]
    [InlineData("11 12 21 22 31 32", 3, "ThirdStich")]
    public void Threads_stitched_in_and_out_of_order(string markers, int stitched, string woundState)
    {
        var s = Build();
        Open(s);
        // Silences whatever opening the game started, so that the stitch sound checked below has
        // to come from sewing.
        s.M.StopSounds();
        Sew(s, markers);

        Assert.Equal(stitched, s.Game.threadsPatched);
        Assert.True(s.Wound.IsInState(woundState));
        Assert.Equal(stitched > 0, s.M.Playing("WoundStichedSound"));
        // The finish shows several signs at different moments, so one of them is enough to prove
        // it for three stitches, while with fewer stitches none may be present.
        Assert.Equal(stitched == 3, s.M.FinishedMark.ActiveSelf || s.M.Tool.itemsDone[0] || s.M.Playing("BigParticle"));
        s.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void Stitching_every_thread_marks_the_wound_counts_the_tool_once_and_frees_the_tray()
    {
        var s = Build();
        Open(s);
        Sew(s, "11 12 21 22 31 32");
        s.M.F.Host.Release();
        s.M.F.Host.Step();
        // The tool's exit rule emptied its active target long before the game ended.
        Assert.Null(s.M.Tool.activeGameobject);
        s.M.F.Host.StepSeconds(0.3f);
        Assert.True(s.M.Tool.itemsDone[0]);
        Assert.Equal(1, s.M.Completed);
        Assert.True(s.M.F.NextPatientButton.ActiveSelf);
        Assert.False(s.TargetPictures[0].Open.Enabled);
        Assert.True(s.TargetPictures[0].Stitched.Enabled);
        Assert.False(s.M.TrayDraggable());   // the tool's finish waits 0.7 s
        s.M.F.Host.StepSeconds(0.7f);
        Assert.True(s.M.TrayDraggable());
        // Two further seconds give a delayed second report the chance to appear; the count has to
        // remain 1.
        s.M.F.Host.StepSeconds(2f);
        Assert.Equal(1, s.M.Completed);
        Assert.True(s.M.F.Host.LogLines.Contains("Game finished!"));

        // The stitched wound does not open the game again.
        s.M.ClosePanel();
        s.M.OpenWithTool();
        s.M.F.Host.StepSeconds(1f);
        Assert.False(s.M.Panel.ActiveSelf);
        Assert.Equal(1, s.M.Completed);
        s.M.F.Host.AssertNoFaults();
    }

    [Theory]
    // Phases of the level -> next-phase button, next-patient button after the tool's last wound.
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void The_needle_tool_finishing_a_phase_offers_what_comes_next(int phases, bool nextPhase, bool nextPatient)
    {
        var s = Build(wounds: 2, phases: phases);
        // Both are hidden first so that the final checks show what finishing the phase switched
        // on.
        s.M.F.NextPhaseButton.SetActive(false);
        s.M.F.NextPatientButton.SetActive(false);
        for (var w = 0; w < 2; w++)
        {
            Open(s, w);
            Assert.True(s.M.Panel.ActiveSelf);
            Assert.Equal(0, s.Game.threadsPatched);
            Sew(s, "11 12 21 22 31 32");
            s.M.F.Host.Release();
            s.M.F.Host.StepSeconds(3f);
            // The tool covers both wounds, so the level hears of it after the second one and not
            // after the first.
            Assert.Equal(w == 1 ? 1 : 0, s.M.Completed);
            s.M.ClosePanel();
            s.M.F.Host.StepSeconds(1f);
        }
        Assert.Equal(nextPhase, s.M.F.NextPhaseButton.ActiveSelf);
        Assert.Equal(nextPatient, s.M.F.NextPatientButton.ActiveSelf);
        Assert.Equal(new[] { true, true }, s.M.Tool.itemsDone);
    }

    [Fact]
    public void Each_wound_turns_the_panel_by_its_own_angle_and_each_showing_starts_afresh()
    {
        var s = Build(wounds: 2);
        Open(s, 0);
        Assert.Equal(s.Game.woundAngle1, s.WoundTurn.LocalEulerAngles.Z, 3);
        Assert.Equal(s.Game.woundAngle1 + 180, s.Needle.LocalEulerAngles.Z, 3);
        Assert.InRange(s.Game.woundAngle1, -30, 29);
        // Leaves the wound at one stitch of three. Closing then has to free the tray, and the next
        // opening must not inherit the count.
        Sew(s, "11 12");
        s.M.F.Host.Release();
        Assert.Equal(1, s.Game.threadsPatched);
        s.M.ClosePanel();
        s.M.F.Host.StepSeconds(1f);
        Assert.True(s.M.TrayDraggable());

        Open(s, 1);
        Assert.Equal(0, s.Game.threadsPatched);
        Assert.True(s.Wound.IsInState("Empty"));
        Assert.Equal(s.Game.woundAngle2, s.WoundTurn.LocalEulerAngles.Z, 3);
        Assert.Equal(s.Game.woundAngle2 + 180, s.Needle.LocalEulerAngles.Z, 3);
    }

    [Theory]
    // speed (per second) -> the needle ends on the finger / how far it got at most
    [InlineData(1000f, true)]
    [InlineData(100f, true)]
    [InlineData(3f, false)]
    public void The_needle_closes_in_on_the_finger_and_never_passes_it(float speed, bool onFinger)
    {
        var s = Build(speed: speed);
        Open(s);
        var host = s.M.F.Host;
        var finger = new Vector2(200, -300);
        host.PressAt(finger);
        host.Step();
        var start = s.M.F.CanvasPositionOf(s.Needle);
        var goal = new Vector3(finger, 0);
        var before = Vector3.Distance(start, goal);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            var here = s.M.F.CanvasPositionOf(s.Needle);
            // Never beyond the finger: always between where it was and the finger.
            Assert.True(Vector3.Distance(here, goal) <= before + 0.01f);
            // The distance of one frame becomes the limit for the next, so the needle may stand
            // still but may not move away. After the loop this holds the distance left after three
            // measured frames.
            before = Vector3.Distance(here, goal);
        }
        Assert.Equal(onFinger, before < 0.5f);
    }

    /// <summary>
    /// At speed 1 the needle trails the finger, which already rests on thread 1's start. The
    /// needle's collider is off while it lags, so no marker name is recorded.
    /// </summary>
    [Fact]
    public void A_needle_far_behind_the_finger_stitches_nothing_until_it_catches_up()
    {
        var s = Build(speed: 1f);
        Open(s);
        var host = s.M.F.Host;
        host.PressAt(new Vector2(0, -350));
        host.Step();
        host.MoveTo(MarkerPoint(1, 1));
        host.Step(3);
        Assert.False(s.Needle.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("", s.Needle.GetComponent<NeedleScript>()!.lastColliderName);
    }

    [Fact]
    public void The_needle_moves_only_while_the_stitching_area_is_held()
    {
        var s = Build();
        Open(s);
        var host = s.M.F.Host;
        var rest = s.Needle.Position;
        host.MoveTo(new Vector2(100, 100));
        host.Step(3);
        Assert.Equal(rest, s.Needle.Position);
        Sew(s, "11");
        host.Release();
        host.Step();
        Assert.False(s.Game.holdingMouseDown);
        // Read after the release has had its frame, so movement from that frame is not mistaken
        // for movement without a hold.
        var there = s.Needle.Position;
        host.MoveTo(new Vector2(100, 100));
        host.Step(3);
        Assert.Equal(there, s.Needle.Position);
    }
}
