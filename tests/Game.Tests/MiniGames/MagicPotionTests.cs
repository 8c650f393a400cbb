/*
 * Plays the potion mini-game with a simulated finger and checks what the manager, bottles, mission
 * pictures and opening tool report. Build assembles the panel, eight bottles, the blender and the
 * locked tool, and by default opens the panel by tapping that tool. Pour then drags one bottle
 * from its home onto the blender, and PourAndWait also lets it return before the next step. The
 * kinds the pictures ask for are dealt after opening, so tests look them up through Kind instead
 * of assuming them. Results are read after a chosen number of simulated frames or seconds.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.MiniGames.MagicPotion;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class MagicPotionTests
{
    /// <summary>
    /// Handles to one built level. Build fills them while the scene is being made, so the null!
    /// fields are unset until it has run.
    /// </summary>
    private sealed class Potions
    {
        public MiniGameLevel M = null!;
        public MagicPotionManager Manager = null!;
        public readonly List<SceneObject> Pictures = new();
        public readonly List<SceneObject> Bottles = new();
        public SceneObject Blender = null!;
        public SceneObject AutoGroup = null!;
        public SceneObject AutoButton = null!;
        public ClickItem Click = null!;
        public Image Liquid = null!;

        /// <summary>
        /// Pictures and bottles share PotionScript: on a picture potionIndex is the kind asked for,
        /// on a bottle the kind it holds. The result also serves as an index into Bottles, because
        /// Build gives bottle k the kind k.
        /// </summary>
        public int Kind(int picture) => Pictures[picture].GetComponent<PotionScript>()!.potionIndex;
        public bool Ticked(int picture) => Pictures[picture].GetComponent<PotionScript>()!.potionUsed;
        /// <summary>
        /// Finds the lowest of the eight kinds that the mission does not use: with 0, 1 and 4 in
        /// use it gives 2. First throws when all eight are in use, so this suits missions of fewer
        /// than eight pictures.
        /// </summary>
        public int WrongKind() => Enumerable.Range(0, 8).First(k => !Manager.usedIndices.Contains(k));
        public bool CloseUsable => M.CloseButton.GetComponent<Button>()!.Interactable;
    }

    /// <summary>
    /// The scene and the simulated finger both take their positions from here, so moving the
    /// blender or a bottle also moves the drags aimed at it.
    /// </summary>
    private static readonly Vector2 BlenderPoint = new(0, 150);
    /// <summary>
    /// The row is centred on zero with 90 between neighbours: kind 0 stands at x -315, kind 3 at
    /// -45 and kind 7 at 315.
    /// </summary>
    private static Vector3 BottleHome(int k) => new(-315 + 90 * k, -350, 0);

    /// <summary>
    /// Most of the scene is made inside the level's callback, where p.M is still null because the
    /// constructor has not returned; that code goes through m instead. bottleSpeed sets how fast
    /// bottles follow and glide home, scaledToNothing shrinks the panel before its contents exist,
    /// and open: false leaves the panel closed for tests of the opening itself.
    /// </summary>
    private static Potions Build(int pictures = 3, float bottleSpeed = 1000f, bool scaledToNothing = false, bool open = true)
    {
        var p = new Potions();
        p.M = new MiniGameLevel((scene, m) =>
        {
            // Must come before the bottles are created, so that they are made under a parent of
            // zero scale. Open sets the scale back to one.
            if (scaledToNothing) m.Panel.LocalScale = Vector3.Zero;
            p.Manager = m.Panel.AddComponent<MagicPotionManager>();
            var missions = scene.CreateObject("Missions", m.Panel);
            missions.AddComponent<Animator>().Controller = LevelFixture.Controller("Missions", "Idle", "SwapMissionPotions");
            for (var i = 0; i < pictures; i++)
            {
                var picture = scene.CreateObject($"Mission{i}", missions);
                picture.LocalPosition = new Vector3(-200 + 100 * i, 450, 0);
                picture.AddComponent<Image>().RaycastTarget = false;
                picture.AddComponent<Animator>().Controller = LevelFixture.Controller("Mission", "MissionPotionIdle", "MissionPotionUsed");
                picture.AddComponent<PotionScript>();
                p.Pictures.Add(picture);
            }
            // Eight bottles go with the eight sprites in allPotions; WrongKind and the
            // nine-picture test count on the same number.
            for (var k = 0; k < 8; k++)
            {
                var bottle = scene.CreateObject($"Bottle{k}", m.Panel);
                bottle.LocalPosition = BottleHome(k);
                bottle.AddComponent<RectTransform>().Size = new Vector2(80, 120);
                bottle.AddComponent<Image>();
                bottle.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
                bottle.GetComponent<BoxCollider2D>()!.Enabled = false;
                bottle.AddComponent<ItemDragScript>().draggingSpeed = bottleSpeed;
                bottle.AddComponent<Animator>().Controller = LevelFixture.Controller("Bottle", "Idle", "PotionPour", "PotionAppear");
                var script = bottle.AddComponent<PotionScript>();
                script.potion = true;
                script.potionIndex = k;
                var stream = scene.CreateObject("Stream", bottle).AddComponent<ParticleSystem>();
                stream.PlayOnAwake = false;
                // Gives each kind its own colour: kind 2 pours (0.25, 0.75, 0.5). Red reaches at
                // most 7/8, so no stream is white and a pour visibly changes the liquid, which
                // starts white.
                stream.StartColor = new Color(k / 8f, 1f - k / 8f, 0.5f);
                p.Bottles.Add(bottle);
            }
            p.Blender = scene.CreateObject(PotionScript.BlenderName, m.Panel);
            p.Blender.LocalPosition = new Vector3(BlenderPoint, 0);
            p.Blender.AddComponent<BoxCollider2D>().Size = new Vector2(200, 200);
            var pour = scene.CreateObject("PourPlace", m.Panel);
            pour.LocalPosition = new Vector3(120, 300, 0);
            var liquid = scene.CreateObject("Liquid", m.Panel);
            p.Liquid = liquid.AddComponent<Image>();
            p.Liquid.RaycastTarget = false;
            p.Liquid.Color = Color.White;
            var puff = scene.CreateObject("Puff", m.Panel).AddComponent<ParticleSystem>();
            puff.PlayOnAwake = false;
            p.AutoGroup = scene.CreateObject("AutoGroup", m.Panel);
            // The manager is handed just this button, while the win test looks at the group two
            // levels above it, so the nesting belongs to the setup.
            p.AutoButton = scene.CreateObject("AutoButton", scene.CreateObject("Frame", p.AutoGroup));
            var blocker = scene.CreateObject("ClickBlocker", m.Panel);
            // Starts switched on, so a test that finds it off knows the game did that.
            blocker.SetActive(true);

            p.Manager.missionItems = p.Pictures.ToArray();
            p.Manager.allPotions = Enumerable.Range(0, 8).Select(k => new Sprite($"potion-{k}", 80, 120)).ToArray();
            p.Manager.potionObjects = p.Bottles.ToArray();
            p.Manager.potionsDraggingSpeed = 1000f;
            p.Manager.liquidImage1 = p.Liquid;
            p.Manager.puffParticleHolder = puff.SceneObject;
            p.Manager.potionPouringPosition = pour;
            p.Manager.closeButton = m.CloseButton;
            p.Manager.clickBlocker = blocker;
            p.Manager.blender = p.Blender;
            p.Manager.closeButtonFinishedAnimationHolder = m.FinishedMark;
            p.Manager.makePotionAutomaticallyButton = p.AutoButton;

            // The tool that opens the game: locked until the game is won, then a placing tool.
            var tool = m.F.Tools[0];
            p.Click = tool.AddComponent<ClickItem>();
            p.Click.miniGamePanel = m.Panel;
            p.Click.actualItemGraphics = scene.CreateObject("Real", tool);
            p.Click.actualItemGraphics.AddComponent<Animator>().Controller = LevelFixture.ToolController();
            p.Click.miniGameNotPlayedGraphics = scene.CreateObject("Locked", tool);
        }, opener: t =>
        {
            t.opensPanel = false;
            t.justOpensPopup = false;
            t.thisItemOpensMiniGame = false;
        }, partOfPhase: false);
        // p.M is assigned once the constructor returns, so the tool is handed over here, before
        // the first frame runs.
        p.Manager.item = p.M.Tool;
        p.M.F.Host.Step();
        if (open) Open(p);
        return p;
    }

    /// <summary>Presses the locked tool, which shows the game; the first mission is dealt 0.1 s later.</summary>
    private static void Open(Potions p)
    {
        p.M.F.Host.TapScreen(p.M.F.ScreenOf(p.M.F.Tools[0]));
        p.M.F.Host.Step();
        // Undoes scaledToNothing after the tap has been processed; a panel with any other scale is
        // left as it is.
        if (p.M.Panel.LocalScale == Vector3.Zero) p.M.Panel.LocalScale = Vector3.One;
        // Twice the dealing delay, so the pictures have their kinds when the caller reads them.
        p.M.F.Host.StepSeconds(0.2f);
    }

    /// <summary>Carries bottle k onto the blender and lets go once it pours (or after a while).</summary>
    private static void Pour(Potions p, int kind)
    {
        // The drag goes in four equal moves of two frames each instead of one jump. For kind 0 the
        // finger passes (-236.25, -225), (-157.5, -100) and (-78.75, 25) before it reaches the
        // blender at (0, 150).
        var host = p.M.F.Host;
        var from = new Vector2(BottleHome(kind).X, BottleHome(kind).Y);
        host.PressAt(from);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            host.MoveTo(Vector2.Lerp(from, BlenderPoint, i / 4f));
            host.Step(2);
        }
        // The outcome is not checked: a bottle that has not begun to pour within 1 s is released
        // as well, and the caller's assertions show the difference.
        host.RunUntil(() => p.Bottles[kind].GetComponent<PotionScript>()!.pouring, 1f);
        host.Release();
        host.Step();
    }

    /// <summary>Pours and waits for the bottle to come back from the blender.</summary>
    private static void PourAndWait(Potions p, int kind)
    {
        Pour(p, kind);
        // Waits at most 5 s for the pour to end. The extra half second leaves time for the glide
        // home, because the next Pour presses at the bottle's home point.
        p.M.F.Host.RunUntil(() => !p.Bottles[kind].GetComponent<PotionScript>()!.pouring, 5f);
        p.M.F.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Drops the depth, for comparisons that concern the place on the screen alone.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector3 ToolPosition(Potions p) => p.M.F.Tools[0].LocalPosition;

    /// <summary>
    /// Grabs the locked tool and drags it to the patient from three starting states. The drag must
    /// act as a plain press: the panel shows, the tool stays where it was and no target is marked
    /// done.
    /// </summary>
    [Theory]
    [InlineData("fresh")]
    [InlineData("tray switched on by another tool")]
    [InlineData("pressed again after closing the game")]
    public void A_locked_potion_tool_only_opens_its_panel_and_never_drags(string before)
    {
        var p = Build(open: false);
        var host = p.M.F.Host;
        if (before == "tray switched on by another tool") p.M.F.Tool(1).EnableMovementForAllItems();
        if (before == "pressed again after closing the game")
        {
            Open(p);
            p.M.ClosePanel();
            Assert.False(p.M.Panel.ActiveSelf);
        }
        // Read after the starting state has been prepared, so the comparison covers this drag and
        // nothing earlier.
        var home = ToolPosition(p);

        p.M.F.Grab(p.M.F.Tools[0]);
        p.M.F.MoveFingerTo(p.M.F.Targets[0]);
        host.Step(10);
        p.M.F.Release();
        host.Step(10);

        Assert.True(p.M.Panel.ActiveSelf);
        Assert.Equal(home, ToolPosition(p));
        Assert.False(p.M.F.Drag(0).isHoldingItem);
        Assert.False(p.M.Tool.itemsDone[0]);
        Assert.Equal(0, p.M.Completed);
        host.AssertNoFaults();
    }

    /// <summary>
    /// The numbers are picture positions, which Kind turns into dealt kinds, so the two rows tick
    /// the pictures off in different orders.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 1)]
    public void Three_correct_potions_win_the_game_and_earn_the_tool(int first, int second, int third)
    {
        var p = Build();
        // Whatever switched the tray off meanwhile, the won game gives it back.
        p.M.F.Level.DeactivateInnerItemsMovement();
        PourAndWait(p, p.Kind(first));
        PourAndWait(p, p.Kind(second));
        // Two of three ticked pictures must not win yet; this ties the win to the last one.
        Assert.False(p.Manager.gameFinished);
        Assert.False(p.Click.miniGameCompleted);
        PourAndWait(p, p.Kind(third));

        Assert.True(p.Manager.gameFinished);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(p.Ticked(i)));
        Assert.True(p.Click.miniGameCompleted);
        Assert.True(p.Click.actualItemGraphics!.ActiveSelf);
        Assert.False(p.Click.miniGameNotPlayedGraphics!.ActiveSelf);
        Assert.False(p.Blender.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(p.AutoGroup.ActiveSelf);
        Assert.True(p.M.FinishedMark.ActiveSelf);
        Assert.True(p.CloseUsable);
        Assert.True(p.M.TrayDraggable());
        Assert.True(p.M.F.SuccessParticles.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(p.M.F.Host.LogLines.Contains("Game Finished in Item Game Class"));
        // The closing log line comes later than the celebration checked above, hence the
        // additional wait.
        p.M.F.Host.StepSeconds(1.6f);
        Assert.True(p.M.F.Host.LogLines.Contains("Game finished!"));
        p.M.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// The game is built with partOfPhase false, so winning it adds nothing to the phase. The
    /// single count expected here comes from using the earned tool on the patient.
    /// </summary>
    [Fact]
    public void The_earned_tool_drags_onto_the_patient_and_counts_once()
    {
        var p = Build();
        for (var i = 0; i < 3; i++) PourAndWait(p, p.Kind(i));
        p.M.ClosePanel();
        Assert.True(p.M.TrayDraggable());
        p.M.F.Host.StepSeconds(1f);

        p.M.F.Grab(p.M.F.Tools[0]);
        p.M.F.MoveFingerTo(p.M.F.Targets[0]);
        p.M.F.Host.Step(3);
        p.M.F.Release();
        p.M.F.Host.StepSeconds(1f);

        Assert.False(p.M.Panel.ActiveSelf);
        Assert.True(p.M.Tool.itemsDone[0]);
        Assert.Equal(1, p.M.Completed);
        // The tool now plays its real graphics' animations.
        Assert.Same(p.Click.actualItemGraphics!.GetComponent<Animator>(), p.M.Tool.anim);
    }

    /// <summary>
    /// The two rows sit on either side of the 2.24 s delay, so dealing noticeably earlier or later
    /// fails one of them.
    /// </summary>
    [Theory]
    // Seconds after the wrong pour was checked: the old mission, or a new one.
    [InlineData(2.2f, false)]
    [InlineData(2.3f, true)]
    public void A_wrong_potion_brings_a_new_mission_2_24_s_later(float seconds, bool dealt)
    {
        var p = Build();
        PourAndWait(p, p.Kind(0));
        Assert.True(p.Ticked(0));
        // Chosen before the pour, while usedIndices still describes the first mission.
        var wrong = p.WrongKind();
        Pour(p, wrong);
        var host = p.M.F.Host;
        // The flag turning true marks the moment the wrong pour was judged, so it serves as the
        // zero point for the seconds waited next. Timing from the release would add the length of
        // the pour.
        Assert.True(host.RunUntil(() => p.Manager.makingPotionAutomatically, 3f));
        host.StepSeconds(seconds);

        // Before the deal the first picture keeps its tick and closing is blocked; afterwards the
        // tick is gone and closing is possible again.
        Assert.Equal(!dealt, p.Ticked(0));
        Assert.Equal(dealt, p.CloseUsable);
        Assert.Equal(!dealt, p.Manager.pouringSequenceStarted);
        Assert.False(p.Manager.gameFinished);
        // Holds before and after the deal: three different kinds are in use, and the other 8 - 3 =
        // 5 wait in indices.
        Assert.Equal(3, p.Manager.usedIndices.Distinct().Count());
        Assert.Equal(5, p.Manager.indices.Count);
        // While the mission is swapped a bottle pressed stays put.
        var bottle = p.Bottles[p.Kind(1)];
        var home = bottle.LocalPosition;
        host.PressAtScreen(p.M.F.ScreenOf(bottle));
        host.Step();
        host.MoveTo(BlenderPoint);
        host.Step(5);
        // Must be read before the release, since a bottle let go travels back home and would then
        // look as if it had not moved.
        var held = bottle.LocalPosition;
        host.Release();
        host.Step();
        Assert.Equal(!dealt, Vector2.Distance(Flat(held), Flat(home)) < 1f);
    }

    /// <summary>
    /// Pours the same bottle twice. The second pour matches a picture that already has its tick, so
    /// it is treated as wrong: after 4 s, enough for the pour and the 2.24 s delay, the new mission
    /// has no ticks.
    /// </summary>
    [Fact]
    public void A_kind_already_ticked_off_loses_the_mission_too()
    {
        var p = Build();
        var kind = p.Kind(1);
        PourAndWait(p, kind);
        Pour(p, kind);
        p.M.F.Host.StepSeconds(4f);

        Assert.All(Enumerable.Range(0, 3), i => Assert.False(p.Ticked(i)));
        Assert.True(p.CloseUsable);
        Assert.False(p.Manager.pouringSequenceStarted);
        Assert.False(p.Manager.makingPotionAutomatically);
    }

    /// <summary>
    /// Compares the colour frame by frame and counts the frames in which it changed, so the number
    /// does not depend on when blending starts within the 400 frames. Two changes in one frame
    /// would count as one.
    /// </summary>
    [Fact]
    public void The_liquid_blends_toward_the_poured_colour_in_71_steps()
    {
        var p = Build();
        var host = p.M.F.Host;
        Pour(p, p.Kind(0));
        var changes = 0;
        var last = p.Liquid.Color;
        for (var frame = 0; frame < 400; frame++)
        {
            host.Step();
            if (p.Liquid.Color != last) changes++;
            last = p.Liquid.Color;
        }
        Assert.Equal(71, changes);
        Assert.NotEqual(Color.White, p.Liquid.Color);
    }

    /// <summary>
    /// Closes with one picture ticked, then reopens by tapping the tool, which is still locked.
    /// Kinds and ticks must survive, and the two remaining pours must complete the win.
    /// </summary>
    [Fact]
    public void Reopening_the_game_keeps_the_mission_and_its_ticked_pictures()
    {
        var p = Build();
        var kinds = Enumerable.Range(0, 3).Select(p.Kind).ToArray();
        PourAndWait(p, kinds[0]);
        p.M.ClosePanel();
        p.M.F.Host.StepSeconds(0.5f);

        Open(p);
        p.M.F.Host.StepSeconds(0.5f);

        Assert.Equal(kinds, Enumerable.Range(0, 3).Select(p.Kind).ToArray());
        Assert.True(p.Ticked(0));
        Assert.False(p.Ticked(1));
        // The tick has to be visible as well as stored: the picture's animator must show the used
        // state again after the panel was hidden.
        Assert.True(p.Pictures[0].GetComponent<Animator>()!.IsInState("MissionPotionUsed"));
        Assert.False(p.M.Panel.FindChild("ClickBlocker")!.ActiveSelf);
        PourAndWait(p, kinds[1]);
        PourAndWait(p, kinds[2]);
        Assert.True(p.Manager.gameFinished);
    }

    /// <summary>
    /// Under a parent of zero scale all children share one world position, so a home worked out
    /// from world positions would be lost. The bottles must return to their local places.
    /// </summary>
    [Fact]
    public void Bottles_go_home_exactly_though_the_panel_was_scaled_to_nothing_when_they_were_made()
    {
        // Slow bottles: one let go is still on its way home when the panel closes.
        var p = Build(bottleSpeed: 0.5f, scaledToNothing: true);
        var host = p.M.F.Host;
        host.PressAtScreen(p.M.F.ScreenOf(p.Bottles[5]));
        host.Step();
        host.MoveTo(new Vector2(-100, -100));
        host.Step(5);
        host.Release();
        host.Step();
        // Confirms that the bottle is still away from home at (135, -350) when the panel closes;
        // otherwise the reopening would prove nothing.
        Assert.NotEqual(BottleHome(5), p.Bottles[5].LocalPosition);
        p.M.ClosePanel();

        Open(p);
        // The glide home may still be settling its depth; on the screen the bottle is home.
        Assert.All(Enumerable.Range(0, 8), k => Assert.Equal(Flat(BottleHome(k)), Flat(p.Bottles[k].LocalPosition)));
    }

    /// <summary>
    /// Nine pictures meet eight kinds, so one is left over. It is hidden and already flagged as
    /// used, which leaves it with nothing to ask for.
    /// </summary>
    [Fact]
    public void More_mission_pictures_than_kinds_deal_every_kind_once_and_the_rest_ask_for_nothing()
    {
        var p = Build(pictures: 9);
        var dealt = Enumerable.Range(0, 9).Where(i => p.Pictures[i].ActiveSelf).Select(p.Kind).ToList();

        Assert.Equal(Enumerable.Range(0, 8), dealt.OrderBy(k => k));
        var spare = Assert.Single(p.Pictures, picture => !picture.ActiveSelf);
        Assert.True(spare.GetComponent<PotionScript>()!.potionUsed);
        Assert.True(p.M.F.Host.LogLines.Contains("9 mission pictures"));
        p.M.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// Starts the maker from three states. The button and the close button go dead in all of them,
    /// but with a bottle in mid-pour the mission stays unfinished even after 8 s.
    /// </summary>
    [Theory]
    [InlineData("idle", true)]
    [InlineData("one picture already ticked", true)]
    [InlineData("a bottle pouring", false)]
    public void The_automatic_maker_makes_the_mission_unless_a_bottle_pours(string state, bool makes)
    {
        var p = Build();
        var host = p.M.F.Host;
        if (state == "one picture already ticked") PourAndWait(p, p.Kind(1));
        // Pour returns while the bottle is still pouring; PourAndWait here would turn this into
        // the ticked case.
        if (state == "a bottle pouring") Pour(p, p.Kind(0));

        p.Manager.MakePotionAutomatically();
        Assert.False(p.AutoButton.ActiveSelf);
        Assert.False(p.CloseUsable);
        host.StepSeconds(8f);

        Assert.Equal(makes, p.Manager.gameFinished);
        Assert.Equal(makes, p.Click.miniGameCompleted);
        Assert.All(p.Bottles, b => Assert.False(b.GetComponent<PotionScript>()!.pouring));
        host.AssertNoFaults();
    }
}
