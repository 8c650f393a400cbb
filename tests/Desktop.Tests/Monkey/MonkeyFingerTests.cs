/*
 * Drives a MonkeyFinger against a small fixture scene and checks the input it makes up. Each loop
 * steps the finger, which sends events into the runtime's input queue, then steps the world so the
 * scene can react before the next move. One test records the events to check budget, pairing and
 * position; the other collects the gestures played.
 */
using SmileClinic.TestScenes;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Tests.Monkey;

public sealed class MonkeyFingerTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 17)]
    [InlineData(5, 5000)]
    [InlineData(6, 5001)]
    public void SpendsTheBudgetExactlyAndLeavesNoFingerOrKeyDown(int seed, int budget)
    {
        var world = new MonkeyWorld(MonkeyFixtures.A);
        var events = new List<InputEvent>();
        var finger = new MonkeyFinger(seed, budget, world.Runtime, new NavigationFinder(world.Runtime), e =>
        {
            events.Add(e);
            world.Runtime.Input.Enqueue(e);
        });
        var frames = 0;
        // The cap of 200 frames an event, so 200 for a budget of 1, makes a stuck finger fail the
        // Done check instead of looping forever.
        while (!finger.Done && frames++ < budget * 200)
        {
            finger.Step();
            world.Step();
        }
        Assert.True(finger.Done);
        Assert.Equal(budget, finger.Sent);
        Assert.Equal(budget, events.Count);

        var held = false;
        // Key downs minus key ups: only the final balance is checked, so different keys may
        // overlap, unlike presses.
        var keys = 0;
        var viewport = world.Runtime.Screen.Viewport;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Assert.False(held, "a press while already pressed");
                    held = true;
                    break;
                case InputEventKind.PointerUp:
                    Assert.True(held, "a release without a press");
                    held = false;
                    break;
                case InputEventKind.KeyDown: keys++; break;
                case InputEventKind.KeyUp: keys--; break;
            }
            // Relies on the enum's order: kinds up to PointerUp are the ones whose position is
            // checked against the viewport.
            if (e.Kind <= InputEventKind.PointerUp) Assert.True(viewport.Contains(e.Position), $"{e.Kind} at {e.Position} is off the picture");
        }
        Assert.False(held);
        Assert.Equal(0, keys);
    }

    [Fact]
    public void EveryKindOfGestureIsPlayed()
    {
        var world = new MonkeyWorld(MonkeyFixtures.A);
        var finger = new MonkeyFinger(11, 20000, world.Runtime, new NavigationFinder(world.Runtime), world.Runtime.Input.Enqueue);
        var seen = new HashSet<GestureKind>();
        while (!finger.Done)
        {
            finger.Step();
            seen.Add(finger.Current);
            seen.Add(finger.LastGesture);
            world.Step();
        }
        // The sets must match exactly, so a value added to GestureKind fails here until this seed
        // plays it within 20000 events.
        Assert.Equal(Enum.GetValues<GestureKind>().ToHashSet(), seen);
        Assert.True(finger.NavigationTaps > 0);
    }
}
