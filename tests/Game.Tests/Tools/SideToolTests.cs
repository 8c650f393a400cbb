/*
 * Tests a side tool, which is dropped on its one target area, works there for a set time with the
 * other tools switched off, and then glides home without counting towards the phase. Build makes a
 * level with a brush and a side tool whose work lasts one second, and DropOn carries that tool to
 * an area and lets go. The tests read doingWork straight after the drop, then step the host past
 * the end of the work.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Physics;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

public sealed class SideToolTests
{
    private sealed class SideLevel
    {
        public LevelFixture F = null!;
        public SideTool Side = null!;
        public SceneObject Target = null!;
        public SceneObject Elsewhere = null!;
        public SceneObject Buttons = null!;
        public SceneObject Holder = null!;
    }

    /// <summary>A tray with a brush, and beside it a side tool whose holder is off the origin, aimed at an area on the patient.</summary>
    private static SideLevel Build(string name = "Mirror", bool roundTarget = false)
    {
        var s = new SideLevel();
        // s exists before the fixture so that the callback can fill its fields; s.F itself is set
        // only when the constructor returns, hence fx inside.
        s.F = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, targetCount: 1, extra: (scene, fx) =>
        {
            s.Holder = scene.CreateObject("SideTools", fx.Canvas);
            s.Holder.LocalPosition = new Vector3(260, -300, 0);
            s.Target = roundTarget
                ? ToolFixtures.RoundTarget(scene, fx.Patient, "Mouth", new Vector3(0, -50, 0), 50)
                : LevelFixture.CreateTarget(scene, fx.Patient, "Mouth", new Vector3(0, -50, 0));
            s.Elsewhere = LevelFixture.CreateTarget(scene, fx.Patient, "Cheek", new Vector3(-250, -150, 0));
            s.Buttons = scene.CreateObject("LevelButtons", fx.Canvas);
            s.Side = ToolFixtures.AddSideTool(scene, s.Holder, name, Vector3.Zero, s.Target, activeSeconds: 1f);
            s.Side.itemsHolder = fx.ToolRow;
            s.Side.buttonsHolder = s.Buttons;
            fx.Level.sidetoolsHolder = s.Holder;
        });
        return s;
    }

    private static ItemDragScript DragOf(SideTool side) => side.SceneObject.GetComponent<ItemDragScript>()!;

    /// <summary>
    /// Holds the tool over the area for three frames before letting go, and returns without
    /// waiting, so callers see the state right after the drop.
    /// </summary>
    private static void DropOn(SideLevel s, SceneObject area)
    {
        s.F.Grab(s.Side.SceneObject);
        s.F.MoveFingerTo(area);
        s.F.Host.Step(3);
        s.F.Release();
    }

    [Fact]
    public void On_its_target_the_side_tool_moves_there_works_for_its_time_with_every_tool_off_then_goes_home_uncounted()
    {
        var s = Build();
        var f = s.F;
        var tool = s.Side.SceneObject;
        DropOn(s, s.Target);

        Assert.True(s.Side.doingWork);
        Assert.False(s.Buttons.ActiveSelf);
        Assert.False(f.ToolRow.ActiveSelf);
        Assert.False(f.Drag(0).Enabled);
        Assert.False(DragOf(s.Side).Enabled);
        // The holder is off the origin, yet the tool stands on the target's point.
        Assert.True(Vector3.Distance(f.CanvasPositionOf(tool), f.CanvasPositionOf(s.Target)) <= 10f,
            $"tool at {f.CanvasPositionOf(tool)}, target at {f.CanvasPositionOf(s.Target)}");
        Assert.True(tool.GetComponent<Engine.Animation.Animator>()!.IsInState("MirrorActive"));

        // The work lasts 1 second: 0.8 is still inside it, and 0.8 + 0.3 = 1.1 is past it.
        f.Host.StepSeconds(0.8f);
        Assert.True(s.Side.doingWork);
        f.Host.StepSeconds(0.3f);
        Assert.False(s.Side.doingWork);
        Assert.True(tool.GetComponent<Engine.Animation.Animator>()!.IsInState("MirrorIdle"));
        Assert.True(s.Buttons.ActiveSelf && f.ToolRow.ActiveSelf);
        Assert.True(f.Drag(0).Enabled && DragOf(s.Side).Enabled);
        Assert.True(f.Host.RunUntil(() => !DragOf(s.Side).returningToStartPosition, 3f), "the side tool did not glide home");
        // Z is replaced by 0 before comparing, so only X and Y have to be back at the start.
        Assert.Equal(Vector3.Zero, new Vector3(tool.LocalPosition.X, tool.LocalPosition.Y, 0));
        Assert.Equal(new[] { 0 }, f.Level.phaseQuestsCompleted);

        // And again: a side tool has no finished state.
        DropOn(s, s.Target);
        Assert.True(s.Side.doingWork);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Dropped_on_any_other_area_the_side_tool_does_nothing()
    {
        var s = Build();
        // Cheek is a target area too, but not the one given to the side tool, so a drop there must
        // not switch the brush off.
        DropOn(s, s.Elsewhere);
        Assert.False(s.Side.doingWork);
        Assert.True(s.F.Drag(0).Enabled);
        Assert.True(s.F.Host.RunUntil(() => !DragOf(s.Side).returningToStartPosition, 3f));
        s.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// The name decides, not the shape: WaterRemovalTool refuses a second use with either target,
    /// while Mirror works again on a round one.
    /// </summary>
    [Theory]
    [InlineData("WaterRemovalTool", false, false)]
    [InlineData("WaterRemovalTool", true, false)]
    [InlineData("Mirror", true, true)]
    public void The_water_removal_tool_works_once_whatever_the_shape_of_its_target(string name, bool round, bool worksAgain)
    {
        var s = Build(name, round);
        DropOn(s, s.Target);
        Assert.True(s.Side.doingWork);
        // Three seconds cover the 1 second of work and the way home, so the tool can be grabbed
        // again.
        s.F.Host.StepSeconds(3f);
        Assert.False(s.Side.doingWork);

        DropOn(s, s.Target);
        Assert.Equal(worksAgain, s.Side.doingWork);
        // Asking for the base type Collider2D finds the collider of either target shape. It is off
        // once the water removal tool has had its single use.
        Assert.Equal(worksAgain, s.Target.GetComponent<Collider2D>()!.Enabled);
        s.F.Host.StepSeconds(3f);
        Assert.True(s.F.Drag(0).Enabled && DragOf(s.Side).Enabled);
        Assert.Equal(new[] { 0 }, s.F.Level.phaseQuestsCompleted);
        s.F.Host.AssertNoFaults();
    }

    [Fact]
    public void Its_hint_shows_while_pressed_and_goes_on_release()
    {
        var s = Build();
        var indicator = s.F.Runtime.SceneManager.ActiveScene!.CreateObject("Hint", s.Side.SceneObject);
        s.Side.indicator = indicator;
        // Hidden first, so that only the press can have made it visible.
        indicator.SetActive(false);
        s.F.Grab(s.Side.SceneObject);
        Assert.True(indicator.ActiveSelf);
        s.F.Release();
        Assert.False(indicator.ActiveSelf);
    }
}
