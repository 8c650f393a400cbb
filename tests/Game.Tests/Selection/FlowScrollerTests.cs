/*
 * Checks a scrolling strip that eases to the nearest card, scales and shades cards by their
 * distance from the centre, and moves one card at a time by buttons. Build loads the
 * CharacterSelect scene with a strip made by BuildStrip and by default waits until entry 0 is at
 * rest. Tests then move the strip with Place, set a velocity, press buttons or drag, step the
 * host, and read the position through Axis. Several hold a press at (0, 600) so that automatic
 * snapping does not disturb a placed position.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Selection;
using SmileClinic.Game.Tests.Menus;

namespace SmileClinic.Game.Tests.Selection;

/// <summary>
/// The scroller on a strip of eight 400 x 500 cards with 100 between them: half a step H is
/// 250 and the snap positions run from 1750 down to -1750 in steps of 500.
/// </summary>
public sealed class FlowScrollerTests
{
    private const float H = 250f;

    /// <summary>
    /// With settle on, it waits until easing has ended, the velocity is zero and the strip lies
    /// within 0.001 of entry 0. Tests of the starting state pass false, since waiting would carry
    /// the strip past it.
    /// </summary>
    private static (FlowWorld World, ScrollRectSnapController Snap, ScrollRect Scroll) Build(
        bool horizontal = true, float focused = 1f, float unfocused = 0.6f, bool shade = false, float shadePercentage = 0.5f,
        float lerpingSpeed = 0.2f, float frameSeconds = 1f / 60f, bool settle = true)
    {
        var world = FlowWorld.Create(w => w.Extra = (name, scene, canvas) =>
        {
            if (name == "CharacterSelect") BuildStrip(scene, canvas, horizontal, focused, unfocused, shade, shadePercentage, lerpingSpeed);
        }, frameSeconds);
        world.Load("CharacterSelect");
        var content = world.Host.Require("Canvas/Window/Content");
        var snap = content.GetComponent<ScrollRectSnapController>()!;
        var scroll = world.Host.Require("Canvas/Window").GetComponent<ScrollRect>()!;
        if (settle) world.Host.RunUntil(() => !snap.lerping && scroll.Velocity == Vector2.Zero && MathF.Abs(Axis(snap) - Expected0(snap)) < 0.001f, 5f);
        return (world, snap, scroll);
    }

    /// <summary>
    /// Entry 0 lies at the first snap position horizontally and at the last one vertically: 1750
    /// against -2100 with the sizes used here.
    /// </summary>
    private static float Expected0(ScrollRectSnapController s) => s.horizontalList ? s.snapPositions[0] : s.snapPositions[^1];

    private static void BuildStrip(Scene scene, SceneObject canvas, bool horizontal, float focused, float unfocused, bool shade, float shadePercentage, float lerpingSpeed)
    {
        // The window, cards and grid get sizes unlike the final ones, so the 400 x 500 found by
        // the creation test must come from the controller.
        var window = FlowWorld.Box(scene, canvas, "Window", 0, 0, 100, 100);
        var scroll = window.AddComponent<ScrollRect>();
        var content = scene.CreateObject("Content", window);
        content.AddComponent<RectTransform>();
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = Vector2.Zero;
        var shades = new Image?[8];
        for (var i = 0; i < 8; i++) shades[i] = FlowWorld.Box(scene, content, "Card" + i, 0, 0, 10, 10).GetComponent<Image>();
        scroll.Content = content;
        var back = FlowWorld.Box(scene, canvas, "Back", -300, -500, 120, 120);
        back.AddComponent<Button>();
        var forward = FlowWorld.Box(scene, canvas, "Forward", 300, -500, 120, 120);
        forward.AddComponent<Button>();
        var snap = content.AddComponent<ScrollRectSnapController>();
        snap.horizontalList = horizontal;
        snap.cellSizeX = 400;
        snap.cellSizeY = 500;
        snap.spacing = 100;
        snap.focusedElementScale = focused;
        snap.unfocusedElementsScale = unfocused;
        snap.shadeUnfocusedCharacters = shade;
        snap.shadePercentage = shadePercentage;
        snap.shadeImages = shades;
        snap.lerpingSpeed = lerpingSpeed;
        snap.backwardButton = back;
        snap.forwardButton = forward;
    }

    private static float Axis(ScrollRectSnapController s) => s.horizontalList ? s.SceneObject.LocalPosition.X : s.SceneObject.LocalPosition.Y;

    /// <summary>
    /// Moves the strip without stopping an easing or clearing a velocity, and sets the other axis
    /// to 0. Tests then step a frame or call SetCurrentCharacter to have the controller take in the
    /// new position.
    /// </summary>
    private static void Place(ScrollRectSnapController s, float p) =>
        s.SceneObject.LocalPosition = s.horizontalList ? new Vector3(p, 0, 0) : new Vector3(0, p, 0);

    /// <summary>
    /// The snap positions are centred on 0: seven steps of 500 make 3500, so they start at half of
    /// that, 1750. The strip is 8 x 400 plus 7 gaps of 100, which is 3900.
    /// </summary>
    [Fact]
    public void CreationSizesTheWindowAndStripAndListsTheSnapPositions()
    {
        var (world, snap, _) = Build(settle: false);
        Assert.Equal(new float[] { 1750, 1250, 750, 250, -250, -750, -1250, -1750 }, snap.snapPositions);
        Assert.Equal(H, snap.currentCharCheckTemp);
        Assert.Equal(new Vector2(400, 500), world.Host.Require("Canvas/Window").GetComponent<RectTransform>()!.Size);
        var content = snap.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(3900, 500), content.Size);
        var grid = snap.SceneObject.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(new Vector2(400, 500), grid.CellSize);
        Assert.Equal(new Vector2(100, 0), grid.Spacing);
        Assert.Equal(GridConstraint.FixedRowCount, grid.Constraint);
        Assert.Equal(1, grid.ConstraintCount);
        Assert.Equal(8, snap.listOfCharacters.Count);
    }

    [Fact]
    public void TheStripStartsPastItsEndAndSettlesOnTheFirstEntry()
    {
        var (world, snap, _) = Build(settle: false);
        // laid out at 3900 - 2 x 100, past every focus window; the scroll view's edge pulls it in
        Assert.True(Axis(snap) > 1750 + H);
        // The starting position is in no focus window, the highest of which ends at 2000, so the
        // index still has its starting value 0.
        Assert.Equal(0, snap.currentCharacter);
        Assert.True(world.Host.RunUntil(() => MathF.Abs(Axis(snap) - 1750) < 0.001f && !snap.lerping, 3f));
        world.Host.Step(); // the focus effects of the frame the easing ended were worked out just before it
        Assert.Equal(0, snap.currentCharacter);
        Assert.Equal(Vector3.One, snap.listOfCharacters[0].LocalScale);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), snap.listOfCharacters[1].LocalScale);
        // the card now in the window is card 0
        var card0 = world.Host.ScreenPointOf(snap.listOfCharacters[0]);
        Assert.Equal(world.Host.CanvasToScreen(Vector2.Zero).X, card0.X, 0.5);
    }

    /// <summary>
    /// Window 0 spans 1500 to 2000. Its upper end is exact, so 2000.5 is out, while the lower end
    /// admits less than one unit more: 1499.5 still gives 0 and 1499 gives 1. The same shows at the
    /// far end, where -2000.5 is in and -2001 is out.
    /// </summary>
    [Theory]
    [InlineData(1750f, 0)]
    [InlineData(2000f, 0)]      // the first window's top end
    [InlineData(1500f, 0)]      // overlap of windows 0 and 1: the lower index wins
    [InlineData(1499.5f, 0)]
    [InlineData(1499f, 1)]      // just outside window 0
    [InlineData(1000f, 1)]      // overlap of 1 and 2
    [InlineData(999f, 2)]
    [InlineData(-1750f, 7)]
    [InlineData(-2000.5f, 7)]
    [InlineData(-2001f, 5)]     // outside every window: the old value stays
    [InlineData(2000.5f, 5)]
    public void TheFocusTestTakesTheFirstWindowHoldingThePosition(float p, int expected)
    {
        var (_, snap, _) = Build();
        // None of the tested positions lies in the window of entry 5, so a 5 afterwards means the
        // call left the value alone.
        snap.currentCharacter = 5;
        Place(snap, p);
        snap.SetCurrentCharacter();
        Assert.Equal(expected, snap.currentCharacter);
    }

    // Vertically a step is 500 + 100: snaps from 2100 down to -2100, H = 300.
    [Theory]
    [InlineData(-2100f, 0)]
    [InlineData(-1801f, 0)]
    [InlineData(-1800f, 1)]     // overlap of snap indices 6 and 7: index 6 is tested first, entry 1
    [InlineData(2100f, 7)]
    [InlineData(1800f, 7)]
    [InlineData(1200f, 6)]
    public void VerticallyTheEntriesRunTheOtherWay(float p, int expected)
    {
        var (_, snap, _) = Build(horizontal: false);
        Assert.Equal(300f, snap.currentCharCheckTemp);
        Place(snap, p);
        // The entry is 7 minus the snap index. At 1200 the windows of indices 1 and 2 meet, index
        // 1 is tested first, and 7 - 1 gives entry 6.
        snap.SetCurrentCharacter();
        Assert.Equal(expected, snap.currentCharacter);
    }

    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(-99.9f, true)]
    [InlineData(100f, false)]
    [InlineData(-100f, false)]
    [InlineData(400f, false)]
    public void AReleasedStripSnapsOnlyBelowASpeedOfOneHundred(float velocity, bool snaps)
    {
        var (world, snap, scroll) = Build();
        Place(snap, 1600);
        scroll.Velocity = new Vector2(velocity, 0);
        world.Host.Step();
        Assert.Equal(snaps, snap.lerping);
    }

    [Fact]
    public void ACoastingStripSnapsInTheFirstFrameItsSpeedFallsBelowOneHundred()
    {
        var (world, snap, scroll) = Build();
        Place(snap, 1200);
        scroll.Velocity = new Vector2(-160, 0);
        var frames = 0;
        while (!snap.lerping && frames < 200)
        {
            var seen = scroll.Velocity.X; // what this frame's Update reads
            world.Host.Step();
            frames++;
            Assert.Equal(MathF.Abs(seen) < 100f, snap.lerping);
        }
        Assert.True(snap.lerping);
        // The first frame sees a speed of 160, so a snap in that frame would mean the limit was
        // not applied.
        Assert.True(frames > 1);
    }

    /// <summary>
    /// The press at (0, 600) is outside the window, which reaches 250 up from the centre. Snapping
    /// is therefore blocked by a held pointer as such and not just by a drag of the strip.
    /// </summary>
    [Fact]
    public void AHeldPointerKeepsTheStripFromSnapping()
    {
        var (world, snap, _) = Build();
        Place(snap, 1600);
        world.Host.PressAt(new Vector2(0, 600)); // anywhere on the screen
        world.Host.Step(3);
        Assert.True(snap.holdingRect);
        Assert.False(snap.lerping);
        Assert.Equal(1600f, Axis(snap));
        world.Host.Release();
        world.Host.Step();
        Assert.False(snap.holdingRect);
        Assert.True(snap.lerping);
    }

    /// <summary>
    /// With speed 0.2 and 200 units to go, one frame covers 40 and leaves 160, so the strip moves
    /// from 1550 to 1590. Speed 0 leaves it in place, and 1.5 acts like 1 and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]      // clamped to a full step
    public void EasingCoversAFixedFractionOfTheRemainingDistanceEachFrame(float speed, float remaining)
    {
        var (world, snap, _) = Build(lerpingSpeed: speed);
        Place(snap, 1750 - 200);
        snap.newLerpPosition = new Vector3(1750, 0, 0);
        snap.lerping = true;
        snap.SceneObject.LocalPosition = new Vector3(1750 - 200, 0, 0);
        world.Host.Step();
        Assert.Equal(1750 - 200 * remaining, Axis(snap), 0.01);
    }

    /// <summary>
    /// The easing goes by frames and not by seconds, so at half the frame rate the same number of
    /// frames takes twice the time.
    /// </summary>
    [Fact]
    public void SettlingTakesTheSameFramesWhateverTheFrameRate()
    {
        int FramesToSettle(float frameSeconds)
        {
            var (world, snap, _) = Build(frameSeconds: frameSeconds);
            snap.ForwardButtonPressed();
            var frames = 0;
            while (snap.lerping && frames < 500) { world.Host.Step(); frames++; }
            return frames;
        }
        var at60 = FramesToSettle(1f / 60f);
        var at30 = FramesToSettle(1f / 30f);
        Assert.Equal(at60, at30);
        Assert.InRange(at60, 20, 30); // 500 units at 80 % a frame drop below 1 after 28 frames
    }

    /// <summary>
    /// The scale changes linearly over one step of 500: at offset 250 card 0 has lost half of the
    /// 0.4 between 1 and 0.6, and card 1 has gained as much.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.6f)]          // at entry 0
    [InlineData(250f, 0.8f, 0.8f)]      // halfway between 0 and 1
    [InlineData(500f, 0.6f, 1f)]        // at entry 1
    public void FocusScaleFollowsThePositionBetweenEntries(float offset, float scale0, float scale1)
    {
        var (world, snap, scroll) = Build();
        world.Host.PressAt(new Vector2(0, 600)); // hold so nothing snaps
        Place(snap, 1750 - offset);
        world.Host.Step();
        Assert.Equal(scale0, snap.listOfCharacters[0].LocalScale.X, 0.001);
        Assert.Equal(scale1, snap.listOfCharacters[1].LocalScale.X, 0.001);
        Assert.Equal(1f, snap.listOfCharacters[1].LocalScale.Z);
    }

    /// <summary>
    /// The grey follows the same line: at offset 250 with a shade of 0.5, both cards are halfway
    /// between 1 and 0.5, at 0.75. Alpha stays 1, so shading darkens a card without making it
    /// transparent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(0.5f, 250f, 0.75f, 0.75f)]
    [InlineData(0.6f, 0f, 1f, 0.6f)]    // shade equal to the unfocused scale: shades follow the scale
    [InlineData(0.6f, 250f, 0.8f, 0.8f)]
    public void ShadesRunFromWhiteAtTheCentreToTheShadeOneStepAway(float shade, float offset, float grey0, float grey1)
    {
        var (world, snap, _) = Build(shade: true, shadePercentage: shade);
        world.Host.PressAt(new Vector2(0, 600));
        Place(snap, 1750 - offset);
        world.Host.Step();
        Assert.Equal(grey0, snap.shadeImages[0]!.Color.R, 0.001);
        Assert.Equal(grey1, snap.shadeImages[1]!.Color.G, 0.001);
        Assert.Equal(1f, snap.shadeImages[1]!.Color.A);
    }

    /// <summary>
    /// A button goes off within 50 units of the end on its side: 1750 - 50 = 1700, so 1700.5
    /// disables the back button and 1699.5 does not. A disabled button is also drawn at alpha 0.3.
    /// </summary>
    [Theory]
    [InlineData(1750f, false, true)]
    [InlineData(1700.5f, false, true)]
    [InlineData(1699.5f, true, true)]
    [InlineData(-1699.5f, true, true)]
    [InlineData(-1700.5f, true, false)]
    [InlineData(-1750f, true, false)]
    public void TheButtonsAreUsableOnlyWithRoomToGoTheirWay(float p, bool backActive, bool forwardActive)
    {
        var (world, snap, _) = Build();
        world.Host.PressAt(new Vector2(0, 600));
        Place(snap, p);
        world.Host.Step();
        void Check(string name, bool active)
        {
            var button = world.Host.Require("Canvas/" + name);
            Assert.Equal(active, button.GetComponent<Button>()!.Interactable);
            Assert.Equal(active ? 1f : 0.3f, button.GetComponent<Image>()!.Color.A);
        }
        Check("Back", backActive);
        Check("Forward", forwardActive);
    }

    /// <summary>
    /// The index changes at the press, before the strip moves. The second press comes 0.35 s after
    /// the first and is dropped; the third comes at about 0.45 s, past the limit, and moves the
    /// target from 1250 to 750.
    /// </summary>
    [Fact]
    public void ASecondPressWithinFourTenthsIsIgnored()
    {
        var (world, snap, _) = Build();
        snap.ForwardButtonPressed();
        Assert.Equal(1, snap.currentCharacter);
        Assert.True(world.ClickSource.IsPlaying);
        world.Host.StepSeconds(0.35f);
        snap.ForwardButtonPressed();
        Assert.Equal(1, snap.currentCharacter);
        world.Host.StepSeconds(0.1f);
        snap.ForwardButtonPressed();
        Assert.Equal(2, snap.currentCharacter);
        Assert.Equal(750f, snap.newLerpPosition.X);
        Assert.True(world.Host.RunUntil(() => !snap.lerping, 3f));
        Assert.Equal(750f, Axis(snap));
    }

    [Fact]
    public void ForwardOnTheLastAndBackwardOnTheFirstDoNothing()
    {
        var (world, snap, _) = Build();
        snap.BackwardButtonPressed();
        Assert.Equal(0, snap.currentCharacter);
        // The flag staying false and the missing click sound show that the press was refused
        // outright, not accepted without a target.
        Assert.False(snap.buttonPressed);
        Assert.False(world.ClickSource.IsPlaying);

        Place(snap, -1750);
        world.Host.Step();
        Assert.Equal(7, snap.currentCharacter);
        snap.ForwardButtonPressed();
        Assert.Equal(7, snap.currentCharacter);
        Assert.False(world.ClickSource.IsPlaying);
    }

    [Fact]
    public void DraggingTheStripAndLettingGoSnapsToTheNearestEntry()
    {
        var (world, snap, _) = Build();
        // Dragging 330 to the left takes the strip from 1750 to about 1420, inside window 1 (1000
        // to 1500) and nearer to 1250 than to 1750. Any coasting after the release carries it
        // further the same way.
        world.Host.Drag(new Vector2(0, 0), new Vector2(-330, 0), 0.6f);
        Assert.True(world.Host.RunUntil(() => !snap.lerping && MathF.Abs(Axis(snap) - 1250) < 0.001f, 4f));
        Assert.Equal(1, snap.currentCharacter);
        world.Host.AssertNoFaults();
    }
}
