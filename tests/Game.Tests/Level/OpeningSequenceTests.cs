/*
 * Checks the timed sequence that opens a patient's mouth, and the level's clock animation. Bear
 * builds a level with a closed tool row and a patient made by Patient. OpenMouth then has to run
 * for 4.3 simulated seconds before the row, the buttons and the pliers' new targets can be
 * checked. The clock test builds its own small level, because it needs no patient.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.Level;

public sealed class OpeningSequenceTests
{
    /// <summary>A patient template (not in any scene) whose first child animates and who has two rotten teeth.</summary>
    private static SceneObject Patient()
    {
        var figure = new SceneObject("Bear");
        var body = new SceneObject("Body");
        body.AddComponent<Animator>().Controller = LevelFixture.ToolController();
        body.SetParent(figure);
        for (var k = 1; k <= 2; k++)
        {
            // The teeth stand 60 apart and their colliders are 15 wide, so a tool placed on one
            // does not touch the other.
            var tooth = new SceneObject($"RottenTooth{k}") { LocalPosition = new Vector3(k == 1 ? -30 : 30, 0, 0) };
            tooth.AddComponent<BoxCollider2D>().Size = new Vector2(15, 15);
            // NewTooth must stay the first child, since the test reads it with GetChild(0). It
            // starts with an order of 5 so that clearing it to null can be seen.
            new SceneObject("NewTooth") { SortingOrder = 5 }.SetParent(tooth);
            new SceneObject("Hint").SetParent(tooth);
            tooth.SetParent(figure);
        }
        return figure;
    }

    private static LevelFixture Bear()
    {
        // There are 21 tools so that indices 3 and 20, the ones the phase uses, exist. The rest
        // are fillers.
        var tools = Enumerable.Range(0, 21).Select(i => i switch
        {
            3 => new ToolSetup("Pliers", t => { t.targetItemsCountMin = t.targetItemsCountMax = 2; t.justDragToAppropriatePlace = true; }),
            20 => new ToolSetup("Item20", Kind: ToolKind.Plain),
            _ => new ToolSetup($"T{i}", Kind: ToolKind.Plain),
        }).ToArray();
        return new LevelFixture(LevelFixture.OnePhaseLevel(3, 20), tools, targetCount: 4, openRow: false, extra: (scene, fx) =>
        {
            fx.Level.characters = new[] { Patient() };
            scene.CreateObject("OpenMouthButton", fx.Canvas);
            // Item 20 starts hidden, so finding it active later proves that opening the mouth
            // showed it.
            fx.Tools[20].SetActive(false);
        });
    }

    [Fact]
    public void Opening_the_mouth_shows_the_row_and_re_aims_the_pliers_at_the_patients_rotten_teeth()
    {
        var f = Bear();
        var pliers = f.Tool(3);
        // ToList takes a copy, because the re-aim adds to this same list and the first picks are
        // compared afterwards.
        var firstPicks = pliers.targetItems.ToList();
        Assert.Equal(2, firstPicks.Count);

        f.Level.OpenMouth();
        f.Host.StepSeconds(4.3f);

        var tooth1 = f.Runtime.Find("RottenTooth1")!;
        var tooth2 = f.Runtime.Find("RottenTooth2")!;
        Assert.Null(f.Runtime.Find("OpenMouthButton"));
        Assert.True(f.NextPhaseButton.ActiveSelf);
        Assert.True(f.Tools[20].ActiveSelf);
        Assert.Null(tooth1.GetChild(0).SortingOrder);
        // Chosen lists: the first picks, then the two teeth; countdowns and done flags for the new picks only.
        Assert.Equal(firstPicks, pliers.targetItems.Take(2));
        // Both sides are sorted by name, so the test does not depend on the order in which the two
        // teeth are picked.
        Assert.Equal(new[] { tooth1, tooth2 }.OrderBy(t => t.Name), pliers.targetItems.Skip(2).OrderBy(t => t.Name));
        Assert.Equal(4, pliers.indicatorImagesObjects.Count);
        Assert.Equal(2, pliers.itemsDone.Count);
        Assert.Equal(2, pliers.progressTimeByItem.Count);
        Assert.Equal(2, pliers.targetIndices.Count);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void After_the_re_aim_the_pliers_treat_the_rotten_teeth()
    {
        var f = Bear();
        f.Level.OpenMouth();
        f.Host.StepSeconds(4.3f);
        var pliers = f.Tool(3);

        // The pliers are released after each tooth and have to be grabbed again. The second of
        // waiting lets one treatment finish before the next begins.
        foreach (var name in new[] { "RottenTooth1", "RottenTooth2" })
        {
            f.Grab(f.Tools[3]);
            f.MoveFingerTo(f.Runtime.Find(name)!);
            f.Host.Step(2);
            f.Release();
            f.Host.StepSeconds(1f);
        }

        Assert.Equal(new[] { true, true }, pliers.itemsDone);
        // Two teeth count as one finished quest, because a tool is counted once when its whole set
        // is done.
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Two_quick_clock_calls_hide_the_clock_when_the_first_ends()
    {
        SceneObject? clock = null;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("A") }, 1, extra: (scene, fx) =>
        {
            clock = scene.CreateObject("Clock", fx.Canvas);
            scene.CreateObject("Face", clock).AddComponent<Animator>().Controller = LevelFixture.ToolController();
            clock.SetActive(false);
            fx.Level.clockAnimationHolder = clock;
        });
        f.Level.PlayClockAnimation();
        f.Host.StepSeconds(1f);
        f.Level.PlayClockAnimation();
        // The first call is now 3.8 seconds old and the second 2.8. The clock is still visible
        // here but gone at 4.0 seconds, so the second call does not extend the time set by the
        // first.
        f.Host.StepSeconds(2.8f);
        Assert.True(clock!.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.False(clock.ActiveSelf);
    }
}
