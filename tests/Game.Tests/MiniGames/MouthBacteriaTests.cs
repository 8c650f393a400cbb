/*
 * Plays the germ mini-game with a simulated finger: a light is dragged over germs, and a lit germ
 * can be tapped to squash it. Build makes the panel with its germs, the light and optionally a
 * swab, both sub-tools of the level's opening tool. Open drags that tool onto the patient to show
 * the panel, after which ShineAt, TapGerm and Squash play the game. Tests follow the result
 * upward, from germ and counter through the sub-tools to the parent tool and the phase. The points
 * are static in the manager, so they are not tied to one built level.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.MiniGames.MouthBacteria;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class MouthBacteriaTests
{
    /// <summary>
    /// Handles to one built level, filled by Build. Swab stays null unless the level was built with
    /// withSwab.
    /// </summary>
    private sealed class Germs
    {
        public MiniGameLevel M = null!;
        public MouthBacteriaItemGameManager Manager = null!;
        public readonly List<SceneObject> List = new();
        public SceneObject Root = null!;
        public SceneObject Light = null!;
        public SceneObject CheckMark = null!;
        public Text Counter = null!;
        public HoldItemOverItem LightTool = null!;
        public HoldItemOverItem? Swab;
        public SceneObject SwabSpot = null!;
        public SceneObject SetButton = null!;

        public Bacteria Germ(int k) => List[k].GetComponent<Bacteria>()!;
        /// <summary>
        /// Relies on CreateGerm making the picture the germ's first child.
        /// </summary>
        public Animator Picture(int k) => List[k].GetChild(0).GetComponent<Animator>()!;
    }

    private static readonly Vector2 LightHome = new(-250, -300);
    private static readonly Vector2 SwabHome = new(250, -450);
    private static readonly Vector2 SwabSpotPoint = new(250, -200);
    /// <summary>
    /// Germs stand 100 apart in a row, germ 0 at x -200 and germ 4 at 200. A light of radius 60
    /// centred on one ends 10 short of the neighbour's box, which begins 70 away, so it lights a
    /// single germ.
    /// </summary>
    private static Vector2 GermPoint(int k) => new(-200 + 100 * k, 100);

    /// <summary>
    /// Shared by all germs, including the copies made from templates; the tests recognise a germ's
    /// condition by these state names.
    /// </summary>
    public static readonly AnimatorController GermController =
        LevelFixture.Controller("Germ", "MouthBacteriaJump", "ExplosionAnimation", "MouthBacteriaSquashed");

    /// <summary>
    /// The germ panel, opened by the fixture's tool 0 (the parent): germs above the light, the
    /// light and, with <paramref name="withSwab"/>, a second sub-tool treating a spot in the panel.
    /// </summary>
    private static Germs Build(int germs = 5, float toComplete = 3, bool withSwab = false, int phases = 1)
    {
        var g = new Germs();
        g.M = new MiniGameLevel((scene, m) =>
        {
            // Supplies the lower limit of -500 that the test of the light's limits expects.
            var down = scene.CreateObject("DownLimit", m.F.Canvas);
            down.LocalPosition = new Vector3(0, -500, 0);
            g.Manager = m.Panel.AddComponent<MouthBacteriaItemGameManager>();

            var set = scene.CreateObject("SubToolSet", m.Panel);
            var holder = scene.CreateObject("SubTools", set);
            g.SetButton = scene.CreateObject("Shine", scene.CreateObject("Button", set));
            g.SetButton.SetActive(false);
            // Both sub-tools list this spot as their target, so it is made even when there is no
            // swab.
            g.SwabSpot = LevelFixture.CreateTarget(scene, m.Panel, "SwabSpot", new Vector3(SwabSpotPoint, 0));

            g.Light = scene.CreateObject(Bacteria.LightName, holder);
            g.Light.LocalPosition = new Vector3(LightHome, 0);
            g.Light.AddComponent<CircleCollider2D>().Radius = 60;
            var light = g.Light.AddComponent<BlacknesDragScript>();
            light.draggingSpeed = 1000f;
            // The light has to stay where it is dropped: there is one finger, which must let go of
            // the light before it can tap the germ.
            light.returnToStartPosition = false;
            g.LightTool = AddSubTool(scene, g.Light, m, g.SwabSpot, timed: false);

            if (withSwab)
            {
                var swab = LevelFixture.AddBareTool(scene, holder, "Swab", new Vector3(SwabHome, 0));
                g.Swab = AddSubTool(scene, swab, m, g.SwabSpot, timed: true);
            }

            g.Root = scene.CreateObject("Germs", m.Panel);
            // Zero germs is allowed and leaves the root empty, which the template test uses to
            // count new germs.
            for (var k = 0; k < germs; k++) g.List.Add(CreateGerm(scene, g.Root, $"Germ{k}", GermPoint(k)));

            g.CheckMark = scene.CreateObject("CheckMark", m.Panel);
            g.CheckMark.AddComponent<Animator>().Controller = LevelFixture.ToolController();
            g.Counter = scene.CreateObject("Counter", m.Panel).AddComponent<Text>();
            // The counter starts at the number still to squash and runs down, so 3 is shown as "3"
            // and becomes "2" after the first germ.
            g.Counter.Value = toComplete.ToString();

            g.Manager.rootObjectsForBacterias = g.Root;
            g.Manager.pointsForLevelComplete = toComplete;
            g.Manager.subitem = g.Light;
            g.Manager.bacteriasNumberHolder = g.Counter;
            g.Manager.checkMark = g.CheckMark;
            g.Manager.closeButtonFinishedAnimationHolder = m.FinishedMark;
        }, phases: phases, opener: t =>
        {
            // A sub-tool finishing its set marks the parent's latest target, which the parent
            // keeps only when leaving it does not empty it.
            if (withSwab) t.itemAnimatedWhenOverItem = false;
        });
        // The parent tool is reached through g.M, which is assigned once the level's constructor
        // has returned; the first frame runs afterwards.
        g.Manager.parentItem = g.M.Tool;
        g.M.F.Host.Step();
        return g;
    }

    /// <summary>
    /// Wires a tool as a sub-item of the opening tool with one target. timed chooses how it can
    /// finish: after 0.5 s of work on the spot, or, with 1000 s, not by holding within the length
    /// of these tests, so that the light is finished by winning the game.
    /// </summary>
    private static HoldItemOverItem AddSubTool(Engine.Core.Scene scene, SceneObject tool, MiniGameLevel m, SceneObject spot, bool timed)
    {
        var hold = tool.AddComponent<HoldItemOverItem>();
        hold.subItem = true;
        hold.parentItem = m.F.Tools[0];
        hold.allTargetItems.Add(spot);
        hold.targetItemsCountMin = hold.targetItemsCountMax = 1;
        hold.progressTime = 0.5f;
        hold.itemsProgressSpeed = 1f;
        var mark = scene.CreateObject("DoneMark", tool);
        mark.AddComponent<Animator>().Controller = LevelFixture.ToolController();
        hold.finishedUsingItemMarkHolder = mark;
        if (!timed) hold.progressTime = 1000f;
        return hold;
    }

    /// <summary>
    /// Collider, tag and Bacteria sit on the outer object, the animator on its first child. Picture
    /// depends on that layout, and the same shape serves as a template for CreateOneBacteria.
    /// </summary>
    public static SceneObject CreateGerm(Engine.Core.Scene scene, SceneObject root, string name, Vector2 at)
    {
        var germ = scene.CreateObject(name, root);
        germ.Tag = MouthBacteriaItemGameManager.GermTag;
        germ.LocalPosition = new Vector3(at, 0);
        germ.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
        germ.AddComponent<Bacteria>();
        var picture = scene.CreateObject("Picture", germ);
        picture.AddComponent<Animator>().Controller = GermController;
        scene.CreateObject("Rest", picture).LocalPosition = new Vector3(0, -20, 0);
        return germ;
    }

    /// <summary>
    /// Checks that the panel is showing, so a failed opening is reported here and not as a puzzling
    /// miss later in the test.
    /// </summary>
    private static void Open(Germs g)
    {
        g.M.OpenWithTool();
        g.M.F.Host.StepSeconds(0.5f);
        Assert.True(g.M.Panel.ActiveSelf);
    }

    /// <summary>Drags the light spot from where it is to a canvas point and leaves it there.</summary>
    private static void ShineAt(Germs g, Vector2 to)
    {
        var host = g.M.F.Host;
        // Grabs the light at its rim, yet to is where its centre ends up: while held, the centre
        // goes to the finger, as the limits test shows with 200 giving 200.
        host.PressAt(Grip(g));
        host.Step();
        host.MoveTo(to);
        host.Step(5);
        host.Release();
        host.Step(2);
    }

    /// <summary>A point on the light's rim, clear of a germ it may be shining on.</summary>
    private static Vector2 Grip(Germs g)
    {
        var at = g.M.F.CanvasPositionOf(g.Light);
        // 45 above the centre lies inside the light's radius of 60 but outside a germ's box, which
        // reaches 30 up, so the press takes hold of the light and does not tap the germ.
        return new Vector2(at.X, at.Y + 45);
    }

    /// <summary>
    /// Taps wherever the germ is now, lit or not; whether that squashes it is left to the game.
    /// </summary>
    private static void TapGerm(Germs g, int k)
    {
        g.M.F.Host.TapScreen(g.M.F.ScreenOf(g.List[k]));
        g.M.F.Host.Step();
    }

    /// <summary>Lights germ k and taps it.</summary>
    private static void Squash(Germs g, int k)
    {
        ShineAt(g, GermPoint(k));
        TapGerm(g, k);
    }

    [Theory]
    // Where the light is left (germ index, or -1 for away from every germ) -> germ 1 squashed.
    [InlineData(1, true)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void A_germ_is_squashed_by_a_tap_only_under_the_light(int lit, bool squashed)
    {
        var g = Build();
        Open(g);
        // The point for -1 is 170 below the lower edge of the germs' boxes, far outside the
        // light's radius. Row 0 lights the direct neighbour, to show that light nearby is not
        // enough.
        ShineAt(g, lit >= 0 ? GermPoint(lit) : new Vector2(-250, -100));
        // Silences whatever opening and dragging started, so a sound heard afterwards belongs to
        // the tap.
        g.M.StopSounds();
        TapGerm(g, 1);

        Assert.Equal(squashed, g.Germ(1).alreadySquashed);
        // The count is static, so expecting 0 or 1 here relies on a newly built game starting it
        // from zero.
        Assert.Equal(squashed ? 1f : 0f, MouthBacteriaItemGameManager.points);
        Assert.Equal(squashed, g.Picture(1).IsInState("ExplosionAnimation"));
        Assert.Equal(squashed, g.M.Playing("BoneMatchedSound"));
        Assert.Equal(squashed ? "2" : "3", g.Counter.Value);
        g.M.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// Being lit is not remembered: visible turns true under the light and false once it moves
    /// away, and the tap follows the present state.
    /// </summary>
    [Fact]
    public void A_germ_left_by_the_light_can_no_longer_be_squashed()
    {
        var g = Build();
        Open(g);
        ShineAt(g, GermPoint(2));
        Assert.True(g.Germ(2).visible);
        ShineAt(g, new Vector2(-250, -100));
        Assert.False(g.Germ(2).visible);
        TapGerm(g, 2);
        Assert.False(g.Germ(2).alreadySquashed);
    }

    /// <summary>
    /// The germ remains lit during the later taps, so it is the squashed flag, not the darkness,
    /// that keeps them from counting.
    /// </summary>
    [Fact]
    public void A_germ_counts_once()
    {
        var g = Build();
        Open(g);
        Squash(g, 0);
        TapGerm(g, 0);
        TapGerm(g, 0);
        Assert.Equal(1f, MouthBacteriaItemGameManager.points);
        Assert.Equal("2", g.Counter.Value);
    }

    [Theory]
    // germs, to squash -> the germs squashed by the completion without counting
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void The_last_germ_needed_completes_the_game_and_the_counter_ends_at_0(int germs, int toComplete)
    {
        var g = Build(germs, toComplete);
        Open(g);
        for (var k = 0; k < toComplete; k++) Squash(g, k);
        g.M.F.Host.StepSeconds(0.5f);

        Assert.Equal("0", g.Counter.Value);
        Assert.Equal(toComplete, MouthBacteriaItemGameManager.points);
        // Winning shows all germs squashed, but the leftover ones do not get the flag. With 5
        // germs and 3 needed, germs 3 and 4 change their picture without counting; with 3 and 3
        // the leftover range is empty and passes.
        Assert.All(Enumerable.Range(0, germs), k => Assert.True(g.Picture(k).IsInState("MouthBacteriaSquashed")));
        Assert.All(Enumerable.Range(toComplete, germs - toComplete), k => Assert.False(g.Germ(k).alreadySquashed));
        Assert.True(g.CheckMark.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        // The light is done although its own working time of 1000 s has not run, and with no swab
        // in the set the parent's target is done too.
        Assert.True(g.LightTool.CheckIfAllItemsAreFinished());
        Assert.True(g.M.Tool.itemsDone[0]);
        Assert.Equal(1, g.M.Completed);
        Assert.True(g.M.F.Host.LogLines.Contains("Game finished!"));

        // Germs left over no longer count.
        if (germs > toComplete)
        {
            // Lights and taps the last leftover germ: its flag is still false, so the won game
            // itself has to refuse the point and keep the counter from going below 0.
            Squash(g, germs - 1);
            Assert.Equal(toComplete, MouthBacteriaItemGameManager.points);
            Assert.Equal("0", g.Counter.Value);
        }
        g.M.F.Host.AssertNoFaults();
    }

    [Theory]
    // The game alone in its set; the game before the other sub-tool; the other sub-tool first.
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_parent_tool_counts_once_when_its_whole_set_is_done(bool withSwab, bool swabFirst)
    {
        var g = Build(withSwab: withSwab);
        Open(g);
        var host = g.M.F.Host;
        // Holds the swab on its spot for 1 s, twice the 0.5 s it needs, and asserts that it
        // finished so the steps that follow can rely on it.
        void Swab()
        {
            var from = SwabHome;
            host.PressAt(from);
            host.Step();
            host.MoveTo(SwabSpotPoint);
            host.StepSeconds(1f);
            host.Release();
            host.StepSeconds(0.5f);
            Assert.True(g.Swab!.CheckIfAllItemsAreFinished());
        }
        if (swabFirst) Swab();
        // With the swab done first, one finished sub-tool of two must not count for the parent
        // yet.
        Assert.Equal(0, g.M.Completed);
        for (var k = 0; k < 3; k++) Squash(g, k);
        host.StepSeconds(0.5f);
        // Expects 0 just where a swab exists and has not been used; for the light alone, or with
        // the swab done earlier, the last germ completes the set.
        Assert.Equal(withSwab && !swabFirst ? 0 : 1, g.M.Completed);
        Assert.Equal(withSwab && !swabFirst, !g.M.Tool.itemsDone[0]);
        if (withSwab && !swabFirst) Swab();
        // Leaves time for a second count to appear, so the 1 below also rules out double counting.
        host.StepSeconds(2f);

        Assert.Equal(1, g.M.Completed);
        Assert.True(g.M.Tool.itemsDone[0]);
        Assert.True(g.M.Tool.finishedUsingItemMarkHolder!.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        Assert.True(g.SetButton.ActiveSelf);
        host.AssertNoFaults();
    }

    [Theory]
    // phases -> next-phase button, next-patient button after the parent finishes its phase
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void The_finished_parent_brings_the_next_phase_or_the_next_patient(int phases, bool nextPhase, bool nextPatient)
    {
        var g = Build(phases: phases);
        // Hidden beforehand, so a button found showing was brought up by the game.
        g.M.F.NextPhaseButton.SetActive(false);
        g.M.F.NextPatientButton.SetActive(false);
        // One quest fills the first phase, so the parent's single count is enough to finish it.
        g.M.F.Level.phaseQuests[0] = 1;
        Open(g);
        // The third germ is lit and tapped apart from the others, so the checks below run one
        // frame after the winning tap, without further waiting.
        for (var k = 0; k < 2; k++) Squash(g, k);
        ShineAt(g, GermPoint(2));
        g.M.StopSounds();
        TapGerm(g, 2);

        Assert.Equal(nextPhase, g.M.F.NextPhaseButton.ActiveSelf);
        Assert.Equal(nextPatient, g.M.F.NextPatientButton.ActiveSelf);
        Assert.True(g.M.F.SuccessParticles.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(g.M.FinishedMark.ActiveSelf);
    }

    [Fact]
    public void Closing_and_reopening_the_game_keeps_its_count_and_a_won_game_shows_its_check()
    {
        var g = Build();
        Open(g);
        Squash(g, 0);
        g.M.ClosePanel();
        Assert.False(g.M.Panel.ActiveSelf);

        Open(g);
        // The static count and the germ's flag both outlast closing, and two more germs, not
        // three, win the game.
        Assert.Equal(1f, MouthBacteriaItemGameManager.points);
        Assert.True(g.Germ(0).alreadySquashed);
        Assert.False(g.CheckMark.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        Squash(g, 1);
        Squash(g, 2);
        g.M.F.Host.StepSeconds(0.5f);
        Assert.Equal(1, g.M.Completed);

        // Shown again, the check mark's animator starts over from its resting state; the game shows it done.
        g.M.ClosePanel();
        // Shows the panel through the menus instead of the tool, whose one target is already done.
        // The phase must stay at 1: displaying a won game again is not another win.
        g.M.F.Menus.ShowPopUpMenu(g.M.Panel);
        g.M.F.Host.StepSeconds(0.5f);
        Assert.True(g.CheckMark.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        Assert.Equal(1, g.M.Completed);
    }

    /// <summary>
    /// Opening the game locks the tray. Winning must free it even though the won case leaves the
    /// panel open, and closing must free it without a win.
    /// </summary>
    [Theory]
    [InlineData("won")]
    [InlineData("closed unfinished")]
    public void The_tray_can_be_dragged_again_after_the_game(string end)
    {
        var g = Build();
        Open(g);
        Assert.False(g.M.TrayDraggable());
        if (end == "won")
        {
            for (var k = 0; k < 3; k++) Squash(g, k);
            g.M.F.Host.StepSeconds(0.5f);
        }
        else g.M.ClosePanel();
        g.M.F.Host.StepSeconds(0.5f);
        Assert.True(g.M.TrayDraggable());
    }

    [Theory]
    // finger's canvas y -> the light's canvas y (limits at 500 and -500)
    [InlineData(900f, 500f)]
    [InlineData(501f, 500f)]
    [InlineData(200f, 200f)]
    [InlineData(-499f, -499f)]
    [InlineData(-900f, -500f)]
    public void The_light_held_beyond_a_limit_stays_at_the_limit(float fingerY, float lightY)
    {
        var g = Build();
        Open(g);
        var host = g.M.F.Host;
        host.PressAt(Grip(g));
        host.Step();
        host.MoveTo(new Vector2(0, fingerY));
        host.Step(10);
        // Read while the light is still held, since the limit is meant to apply during the drag.
        var y = g.M.F.CanvasPositionOf(g.Light).Y;
        host.Release();
        // The tolerance of 0.5 is smaller than the step of 1 in the rows at 501 and -499, so a
        // light one unit off still fails.
        Assert.Equal(lightY, y, 0.5f);
    }

    [Fact]
    public void Germs_are_made_from_the_templates_inside_the_borders()
    {
        var g = Build(germs: 0);
        var scene = g.Root.Scene!;
        // The templates hang on the panel and not on the root, so the root's child count covers
        // the copies alone.
        var templates = new[] { CreateGerm(scene, g.M.Panel, "TemplateA", Vector2.Zero), CreateGerm(scene, g.M.Panel, "TemplateB", Vector2.Zero) };
        foreach (var t in templates) t.SetActive(false);
        var topLeft = scene.CreateObject("TopLeft", g.M.Panel);
        topLeft.LocalPosition = new Vector3(-200, 300, 0);
        var bottomRight = scene.CreateObject("BottomRight", g.M.Panel);
        bottomRight.LocalPosition = new Vector3(150, -100, 0);
        g.Manager.bacterias = templates;
        g.Manager.topLeftBorderForBacteriaCreation = topLeft;
        g.Manager.bottomRightBorderForBacteriaCreation = bottomRight;
        g.Manager.minBacteriaAnimationSpeed = 0.5f;
        g.Manager.maxBacteriaAnimationSpeed = 1.5f;

        // Forty copies make it very unlikely that an even pick leaves out one of the two
        // templates, which the last assertions depend on. The frame afterwards lets the animators
        // enter their state.
        for (var i = 0; i < 40; i++) g.Manager.CreateOneBacteria();
        g.M.F.Host.Step();

        Assert.Equal(40, g.Root.ChildCount);
        Assert.All(g.Root.Children, germ =>
        {
            // The corners give x from -200 to 150 and y from -100 to 300; the top left one holds
            // the smaller x but the larger y.
            Assert.InRange(germ.LocalPosition.X, -200f, 150f);
            Assert.InRange(germ.LocalPosition.Y, -100f, 300f);
            Assert.Equal(Vector3.One, germ.LocalScale);
            var jump = germ.GetChild(0).GetComponent<Animator>()!;
            Assert.InRange(jump.Speed, 0.5f, 1.5f);
            Assert.True(jump.IsInState("MouthBacteriaJump"));
        });
        // Compares the beginning of the name, so a suffix added to a copy does no harm.
        Assert.Contains(g.Root.Children, germ => germ.Name.StartsWith("TemplateA"));
        Assert.Contains(g.Root.Children, germ => germ.Name.StartsWith("TemplateB"));
    }

    /// <summary>
    /// Build assigns neither templates nor corners, so the call meets an unprepared manager. It
    /// must log the lack and leave the two existing germs alone, without a fault.
    /// </summary>
    [Fact]
    public void Without_templates_no_germ_is_made_and_the_game_goes_on()
    {
        var g = Build(germs: 2);
        g.Manager.CreateOneBacteria();
        g.M.F.Host.Step();
        Assert.Equal(2, g.Root.ChildCount);
        Assert.True(g.M.F.Host.LogLines.Contains("no germ templates"));
        g.M.F.Host.AssertNoFaults();
    }
}
