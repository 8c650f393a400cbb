/*
 * Drives a tool by finger through a running fixture level to check three things: how high it can
 * be carried, how it returns home after release, and when a selector counts a touch as a tap. Each
 * test builds its own one-tool level, sets the finger or the drag state, steps the host and then
 * reads positions or flags. Nothing is shared between tests.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.Level;

public sealed class ItemDragScriptTests
{
    private static LevelFixture Row(string name = "Brush") => new(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup(name) }, 1);

    [Theory]
    [InlineData("Brush", 0f)]
    [InlineData("GasMask", -2f)]
    public void A_finger_above_the_limit_line_keeps_the_tool_on_the_line(string name, float worldBelowLine)
    {
        // A canvas height of 620 lies above the limit line, so the finger asks for more than the
        // tool may have. The second case rests two world units lower than the line itself.
        var f = Row(name);
        f.Grab(f.Tools[0]);
        f.MoveFingerToCanvas(new Vector2(0, 620));
        f.Host.Step();

        Assert.Equal(f.TopLimit.Position.Y + worldBelowLine, f.Tools[0].Position.Y, 3);

        // Once the finger is back under the line, one step must bring the tool to it, so the limit
        // leaves nothing behind. CanvasScale turns the canvas height of 100 into world units.
        f.MoveFingerToCanvas(new Vector2(0, 100));
        f.Host.Step();
        Assert.Equal(100f * LevelFixture.CanvasScale, f.Tools[0].Position.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(300f, 200f, 0f)]
    public void A_released_tool_glides_home_to_depth_10(float dx, float dy, float dz)
    {
        var f = Row();
        var drag = f.Drag(0);
        var home = drag.startPosition;
        // The first case is off in depth alone: x and y are already home, yet the glide must still
        // end and set the depth to 10. The comparison is exact, so coming close is not enough.
        f.Tools[0].LocalPosition = home + new Vector3(dx, dy, dz);
        drag.returningToStartPosition = true;

        Assert.True(f.Host.RunUntil(() => !drag.returningToStartPosition, 5f));
        Assert.Equal(new Vector3(home.X, home.Y, 10f), f.Tools[0].LocalPosition);
    }

    [Theory]
    [InlineData(6, 40f, true)]     // 0.1 s, 40 units
    [InlineData(17, 40f, true)]    // just under 0.3 s
    [InlineData(19, 40f, false)]   // just over 0.3 s
    [InlineData(6, 249f, true)]
    [InlineData(6, 251f, false)]
    public void A_selector_opens_its_popup_only_for_a_short_tap_near_home(int frames, float distance, bool opens)
    {
        SceneObject? popup = null;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Braces") }, 1, extra: (scene, fx) =>
        {
            popup = scene.CreateObject("BracesPopup", fx.Canvas);
            popup.AddComponent<Animator>().Controller = LevelFixture.Controller("Popup", "Idle").AddParameter("IsOpen");
            popup.AddComponent<Menu>();
            popup.SetActive(false);
            var drag = fx.Drag(0);
            drag.selectorType = true;
            drag.selectorTimeDelay = 0.3f;
            drag.selectorPopup = popup;
            // A very high speed lets the tool keep up with the finger, so the distance under test
            // is the finger's and not that of a lagging tool.
            drag.draggingSpeed = 100000f;
        });
        var start = f.CanvasPositionOf(f.Tools[0]);
        f.Grab(f.Tools[0]);
        f.MoveFingerToCanvas(new Vector2(start.X + distance, start.Y));
        // The frame count covers the grab and the release too, hence the minus two: 6 frames leave
        // 4 steps here, 19 leave 17.
        f.Host.Step(frames - 2);
        f.Release();

        Assert.Equal(opens, popup!.ActiveSelf);
        Assert.Equal(opens, f.Menus.popupOpened);
    }
}
