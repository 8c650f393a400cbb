/*
 * Tests the tooth-filling game, in which a tracer follows the pressed finger over numbered stars
 * and wins when star 6 is reached in order. Build sets up the level, stars, tracer and tool, opens
 * the game and returns a Filling that holds the objects to inspect. Trace presses and visits stars
 * through Touch, leaving the finger down so that a test decides when to release it. The outcome is
 * read from the game's counters, the stars' alpha, the sounds and the level, with extra time
 * stepped where the tool or the level is told after a delay.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.MiniGames.ToothFilling;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class ToothFillingGameTests
{
    private sealed class Filling
    {
        public MiniGameLevel M = null!;
        public ToothFillingGame Game = null!;
        public SceneObject Tracer = null!;
        public readonly Dictionary<string, SceneObject> Stars = new();
        public Image Hole = null!;
        public Animator Filler = null!;
    }

    /// <summary>Canvas point of a star: a zigzag, far enough apart that the tracer touches one at a time.</summary>
    private static Vector2 StarPoint(int n) => new(-250 + 100 * n, n % 2 == 0 ? 100 : -100);

    private static Filling Build(params string[] extraStars) => Build(0f, extraStars);

    /// <summary>
    /// A leading ! in an extra name asks for an untagged object and is cut from the name. Other
    /// extras are tagged Star and join the game's star array after the six numbered ones. Extras
    /// sit at y = 400, away from the zigzag at 100 and -100.
    /// </summary>
    private static Filling Build(float heldOnOpen, params string[] extraStars)
    {
        var f = new Filling();
        f.M = new MiniGameLevel((scene, m) =>
        {
            var game = scene.CreateObject("Game", m.Panel);
            var stars = new List<SceneObject>();
            var names = Enumerable.Range(1, 6).Select(n => ($"Star{n}", "Star", StarPoint(n)))
                .Concat(extraStars.Select((name, k) => (name, name.StartsWith('!') ? "Untagged" : "Star", new Vector2(-200 + 120 * k, 400))));
            foreach (var (name, tag, point) in names)
            {
                var star = scene.CreateObject(name.TrimStart('!'), game);
                star.Tag = tag;
                star.LocalPosition = new Vector3(point, 0);
                // A 60-wide star and the 20-wide tracer overlap when their centres are closer than
                // 40 on both axes. Neighbouring numbered stars are 100 apart in x, so the tracer
                // cannot rest on two of them at once.
                star.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
                star.AddComponent<CanvasGroup>();
                if (tag == "Star") stars.Add(star);
                // Extras come last, so an extra with a used name takes over the entry: after
                // Build("!Star4"), Stars["Star4"] is the untagged object, and Touch goes there.
                f.Stars[name.TrimStart('!')] = star;
            }
            f.Tracer = scene.CreateObject("Tracer", game);
            f.Tracer.AddComponent<BoxCollider2D>().Size = new Vector2(20, 20);
            f.Game = f.Tracer.AddComponent<ToothFillingGame>();
            game.AddComponent<Game.MiniGames.ItemGame>().partOfPhase = true;
            var hole = scene.CreateObject("Hole", m.Panel);
            f.Hole = hole.AddComponent<Image>();
            var tooth = scene.CreateObject("Tooth", m.Panel);
            f.Filler = tooth.AddComponent<Animator>();
            f.Filler.Controller = LevelFixture.Controller("Filling", "Idle", "Filling Animation");
            f.Game.stars = stars.ToArray();
            f.Game.fillingAnimationHolder = f.Filler;
            f.Game.holeInToothImageHolder = f.Hole;
            f.Game.closeButtonFinishedAnimationHolder = m.FinishedMark;
            f.Game.closeFillingWindowButton = m.CloseButton.GetComponent<Button>();
            f.Game.itemForThisGame = null; // set below, once the tools exist
        });
        // The report sits on the tracer's parent, not on the panel, in this game.
        f.M.Report.Destroy();
        f.Game.itemForThisGame = f.M.Tool;
        f.M.F.Host.Step();
        f.M.OpenWithTool(holdSeconds: heldOnOpen);
        return f;
    }

    /// <summary>
    /// Uses the local position as a canvas point, which works as long as the star's parents stay
    /// centred on the canvas. It neither presses nor releases, so with the finger up it is a plain
    /// move.
    /// </summary>
    private static void Touch(Filling f, string star)
    {
        f.M.F.Host.MoveTo(new Vector2(f.Stars[star].LocalPosition.X, f.Stars[star].LocalPosition.Y));
        f.M.F.Host.Step(3);
    }

    /// <summary>Presses away from every star and traces the given stars in one press, finger still down.</summary>
    private static void Trace(Filling f, IEnumerable<string> stars)
    {
        f.M.F.Host.PressAt(new Vector2(-300, -400));
        f.M.F.Host.Step(3);
        foreach (var star in stars) Touch(f, star);
    }

    private static float Alpha(Filling f, string star) => f.Stars[star].GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The count column is not compared for winning rows. In "1 2 3 3 1" the repeats neither add
    /// nor take away, so it ends at 3. In "1 2 3 5 4 5 6" the skip to 5 stops the tracer, and the
    /// stars after it are ignored.
    /// </summary>
    [Theory]
    // In order: every star but the last is dimmed and counted, the sixth wins.
    [InlineData("1 2 3 4 5 6", true, 0, "")]
    [InlineData("1 2 3 4 5", false, 5, "")]
    // Revisiting a star already reached is allowed.
    [InlineData("1 2 3 2 4 5 6", true, 0, "")]
    [InlineData("1 2 3 3 1", false, 3, "")]
    // Skipping ahead breaks the path: counts back to 0 with the wrong sound, and the tracer stops.
    [InlineData("2", false, 0, "WrongFruitBlenderedSound")]
    [InlineData("1 2 3 5", false, 0, "WrongFruitBlenderedSound")]
    [InlineData("1 2 3 5 4 5 6", false, 0, "WrongFruitBlenderedSound")]
    [InlineData("1 6", false, 0, "WrongFruitBlenderedSound")]
    public void Stars_traced_in_one_press(string order, bool won, int collected, string wrongSound)
    {
        var f = Build();
        Trace(f, order.Split(' ').Select(n => "Star" + n));

        Assert.Equal(won, f.Game.gameWon);
        if (!won) Assert.Equal(collected, f.Game.starsCollected);
        Assert.Equal(wrongSound.Length > 0, f.M.Playing("WrongFruitBlenderedSound"));
        Assert.Equal(won, f.Filler.IsInState("Filling Animation"));
        if (collected > 0)
        {
            for (var n = 1; n <= collected; n++) Assert.Equal(0.5f, Alpha(f, "Star" + n));
            Assert.Equal(1f, Alpha(f, "Star6"));
        }
        if (wrongSound.Length > 0)
        {
            Assert.All(f.Game.stars, s => Assert.Equal(1f, s.GetComponent<CanvasGroup>()!.Alpha));
            Assert.False(f.Game.isHoldingFingerDown);
        }
        f.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void A_broken_path_leaves_the_tracer_where_it_stopped_until_the_next_press()
    {
        var f = Build();
        Trace(f, new[] { "Star1", "Star3" });
        var stopped = f.Tracer.LocalPosition;
        // The finger is still down here, and the tracer must ignore it until a new press.
        Touch(f, "Star1");
        Assert.Equal(stopped, f.Tracer.LocalPosition);
        Assert.Equal(0, f.Game.starsCollected);

        f.M.F.Host.Release();
        f.M.F.Host.Step();
        Trace(f, new[] { "Star1", "Star2" });
        Assert.Equal(2, f.Game.starsCollected);
    }

    [Fact]
    public void Lifting_the_finger_after_star_5_starts_over_silently()
    {
        var f = Build();
        Trace(f, new[] { "Star1", "Star2", "Star3", "Star4", "Star5" });
        // Silenced before the release, so a sound heard afterwards would have to come from
        // starting over.
        f.M.StopSounds();
        f.M.F.Host.Release();
        f.M.F.Host.Step();

        Assert.Equal(0, f.Game.starsCollected);
        Assert.Equal("", f.Game.lastColliderName);
        Assert.All(f.Game.stars, s => Assert.Equal(1f, s.GetComponent<CanvasGroup>()!.Alpha));
        Assert.False(f.M.Playing("WrongFruitBlenderedSound"));
        Assert.False(f.M.Playing("FruitInBlenderSound"));
        // With the finger up and the path cleared, passing over the last star must not win.
        Touch(f, "Star6");
        Assert.False(f.Game.gameWon);
    }

    /// <summary>
    /// The names probe how the number is read: nothing after Star, letters where digits belong, and
    /// a sign or a space that a lenient integer parse would accept. !Star4 has a proper number but
    /// lacks the tag.
    /// </summary>
    [Theory]
    // Areas that are no star, or stars whose name carries no number, change nothing mid-path.
    [InlineData("!Star4")]
    [InlineData("Star")]
    [InlineData("Starlet")]
    [InlineData("Starr9")]
    [InlineData("Star-4")]
    [InlineData("Star 4")]
    public void Contacts_that_name_no_star_number_change_nothing(string other)
    {
        var f = Build(other);
        Trace(f, new[] { "Star1", "Star2", other.TrimStart('!') });
        Assert.Equal(2, f.Game.starsCollected);
        Assert.Equal("Star2", f.Game.lastColliderName);
        Assert.False(f.M.Playing("WrongFruitBlenderedSound"));
        Touch(f, "Star3");
        Assert.Equal(3, f.Game.starsCollected);
        f.M.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// The rows stand just before and after each delay: 0.9 and 1.1 around 1 s, 2.9 and 3.1 around
    /// 3 s. The hole picture disappears by the time the tooth is marked, while the close button
    /// becomes usable by the time the level is told.
    /// </summary>
    [Theory]
    // Seconds after the win: close button usable, tooth marked in its tool, hole shown, level told, finished mark shown.
    [InlineData(0.9f, false, false, true, false)]
    [InlineData(1.1f, false, true, false, false)]
    [InlineData(2.9f, false, true, false, false)]
    [InlineData(3.1f, true, true, false, true)]
    public void After_the_win_the_tooth_is_marked_at_1_s_and_the_level_told_at_3_s(float seconds, bool closeUsable, bool marked,
        bool holeShown, bool told)
    {
        var f = Build();
        Trace(f, Enumerable.Range(1, 6).Select(n => "Star" + n));
        Assert.True(f.Game.gameWon);
        // Out of the target, the tool's exit rule has emptied its active target long ago.
        Assert.Null(f.M.Tool.activeGameobject);
        // The win falls within the last Touch, which has already run three frames, so these are
        // taken off the wait.
        f.M.F.Host.StepSeconds(seconds - 3 * f.M.F.Host.FrameSeconds);

        Assert.Equal(closeUsable, f.M.CloseButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(marked, f.M.Tool.itemsDone[0]);
        Assert.Equal(holeShown, f.Hole.Enabled);
        Assert.Equal(told ? 1 : 0, f.M.Completed);
        Assert.Equal(told, f.M.FinishedMark.ActiveSelf);
        Assert.Equal(marked, f.M.F.Tools[0].FindChild("DoneMark")!.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        f.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void After_the_win_the_finger_moves_nothing_and_releases_reset_nothing()
    {
        var f = Build();
        Trace(f, Enumerable.Range(1, 6).Select(n => "Star" + n));
        var at = f.Tracer.LocalPosition;
        f.M.F.Host.Release();
        f.M.F.Host.Step();
        // Going from star 3 to star 5 is a skip that would sound the error in an unfinished game;
        // after the win it must go unnoticed.
        Trace(f, new[] { "Star3", "Star5" });
        Assert.Equal(at, f.Tracer.LocalPosition);
        Assert.True(f.Game.gameWon);
        Assert.False(f.M.Playing("WrongFruitBlenderedSound"));
    }

    /// <summary>
    /// The columns are whether the panel is closed, the seconds before closing it, and how long the
    /// finger stays on the tool while opening. The rows that leave the panel open ignore the second
    /// value.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 0f)]   // closed at once, before the tool's own switch-off has run
    [InlineData(true, 1.0f, 0f)]
    [InlineData(true, 1.0f, 0.6f)] // the finger stayed on the tool past its switch-off: its release never came
    [InlineData(false, 0f, 0f)]    // won and left open
    [InlineData(false, 0f, 0.6f)]
    public void After_the_panel_closes_or_the_game_ends_every_tray_tool_can_be_dragged(bool close, float after, float held)
    {
        var f = Build(held);
        if (close)
        {
            f.M.F.Host.StepSeconds(after);
            f.M.ClosePanel();
            Assert.False(f.M.Panel.ActiveSelf);
        }
        else
        {
            f.M.F.Host.StepSeconds(0.5f);
            // Confirms that the tray is locked while the game is open; without this the final
            // check could pass on a tray that was never locked.
            Assert.False(f.M.TrayDraggable());
            Trace(f, Enumerable.Range(1, 6).Select(n => "Star" + n));
            f.M.F.Host.Release();
        }
        f.M.F.Host.StepSeconds(3.5f);
        Assert.True(f.M.TrayDraggable());
        Assert.True(f.M.Buttons.ActiveSelf);
        f.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void A_finished_tooth_does_not_reopen_the_game_or_count_again()
    {
        var f = Build();
        Trace(f, Enumerable.Range(1, 6).Select(n => "Star" + n));
        f.M.F.Host.Release();
        // Waits past the 3 s report, so the first count is in before the panel closes and a second
        // one would show as 2.
        f.M.F.Host.StepSeconds(3.5f);
        f.M.ClosePanel();
        Assert.Equal(1, f.M.Completed);

        f.M.F.Host.StepSeconds(1f);
        f.M.OpenWithTool();
        f.M.F.Host.StepSeconds(1f);
        Assert.False(f.M.Panel.ActiveSelf);
        Assert.Equal(1, f.M.Completed);
        // The second attempt must not bring back the hole picture that the win hid.
        Assert.False(f.Hole.Enabled);
    }
}
