/*
 * Plays the bone puzzle with simulated pointer input, inside a mini-game level opened with its
 * tool. Build makes pieces and slots that pair up by boneIndex, opens the panel and lets it
 * settle; Carry then drags a piece, and the tests read its match flag, the score and what the
 * level was told. The score, BonePuzzleManager.points, is static and so shared by all puzzles: a
 * test can only read it for the puzzle it opened last, and counts on it starting from zero. xUnit
 * runs the tests of one class one after another, which this sharing needs.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.MiniGames.BonePuzzle;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class BonePuzzleTests
{
    /// <summary>
    /// Holds one built puzzle. Its fields are empty until Build has filled them, and Pieces and
    /// Slots share an order, so piece k belongs to slot k.
    /// </summary>
    private sealed class Puzzle
    {
        public MiniGameLevel M = null!;
        public BonePuzzleManager Manager = null!;
        public readonly List<SceneObject> Pieces = new();
        public readonly List<SceneObject> Slots = new();
        public Animator Tooth = null!;
    }

    /// <summary>
    /// Pieces lie 160 apart at x = -250, -90, 70 and 230, with each slot 450 straight above its
    /// piece. The colliders are 60 wide, so a piece centred on one slot does not touch the next.
    /// </summary>
    private static Vector3 PieceHome(int k) => new(-250 + 160 * k, -300, 0);
    private static Vector3 SlotPoint(int k) => new(-250 + 160 * k, 150, 0);

    /// <summary>
    /// The number of pieces and the points needed are set apart, so tests can build puzzles with
    /// pieces to spare or with too few to finish.
    /// </summary>
    private static Puzzle Build(int pieces = 3, int maxPoints = 3)
    {
        var p = new Puzzle();
        // The callback runs before the constructor returns, so p.M is still null inside it; use
        // the parameter m there.
        p.M = new MiniGameLevel((scene, m) =>
        {
            p.Manager = m.Panel.AddComponent<BonePuzzleManager>();
            for (var k = 0; k < pieces; k++)
            {
                var slot = scene.CreateObject($"Slot{k + 1}", m.Panel);
                slot.LocalPosition = SlotPoint(k);
                slot.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
                slot.AddComponent<Animator>().Controller = LevelFixture.Controller("Slot", "Idle", "BonesSuccess");
                slot.AddComponent<ItemDragScript>().Enabled = false;
                // A slot carries the same script as a piece. Only pieces set the part flag, and
                // the equal boneIndex makes the pair.
                var slotPart = slot.AddComponent<BonePartScript>();
                slotPart.boneIndex = k + 1;
                p.Slots.Add(slot);
            }
            for (var k = 0; k < pieces; k++)
            {
                var piece = scene.CreateObject($"Piece{k + 1}", m.Panel);
                piece.LocalPosition = PieceHome(k);
                piece.AddComponent<RectTransform>().Size = new Vector2(80, 80);
                piece.AddComponent<Image>();
                piece.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
                // The collider and the drag script both start off. The tests can drag a piece only
                // because opening the puzzle turns them on.
                piece.GetComponent<BoxCollider2D>()!.Enabled = false;
                var drag = piece.AddComponent<ItemDragScript>();
                // With the drag script's own return switched off, the glide home seen in the tests
                // is the puzzle's work.
                drag.returnToStartPosition = false;
                drag.Enabled = false;
                var part = piece.AddComponent<BonePartScript>();
                part.part = true;
                part.boneIndex = k + 1;
                part.smallImageObject = scene.CreateObject("Small", piece);
                p.Pieces.Add(piece);
            }
            var tooth = scene.CreateObject("Bone", m.Panel);
            p.Tooth = tooth.AddComponent<Animator>();
            p.Tooth.Controller = LevelFixture.Controller("Bone", "Idle", "ToothFixed");
            p.Manager.boneParts = p.Pieces.ToArray();
            p.Manager.maxPoints = maxPoints;
            p.Manager.bonePartsDraggingSpeed = 1000f;
            p.Manager.bonePartsReturningSpeed = 20f;
            p.Manager.closeButton = m.CloseButton.GetComponent<Button>();
            p.Manager.closeButtonFinishedAnimationHolder = m.FinishedMark;
            p.Manager.brokenToothAnimator = p.Tooth;
        });
        // The tool belongs to the level, so it is linked once the level exists, and it must be
        // linked before OpenWithTool starts the puzzle.
        p.Manager.rendgenItem = p.M.Tool;
        p.M.OpenWithTool();
        p.M.F.Host.Step(2);
        return p;
    }

    private static Vector2 Canvas(Vector3 v) => new(v.X, v.Y);

    /// <summary>Picks up piece k, carries it to a canvas point in a few moves and lets go there.</summary>
    private static void Carry(Puzzle p, int k, Vector2 to)
    {
        // Starts from where the piece lies now, not from its home, so a moved piece can be carried
        // again. The path is cut into quarters: from y = -300 to 150 the pointer stops at -187.5,
        // -75, 37.5 and 150.
        var host = p.M.F.Host;
        var from = Canvas(p.Pieces[k].LocalPosition);
        host.PressAt(from);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            host.MoveTo(Vector2.Lerp(from, to, i / 4f));
            host.Step(2);
        }
        // Extra frames for the piece to catch up with the pointer before the release.
        host.Step(2);
        host.Release();
        // Only one frame follows the release, so a caller that needs the end of a glide or snap
        // must step further itself.
        host.Step();
    }

    private static BonePartScript Part(Puzzle p, int k) => p.Pieces[k].GetComponent<BonePartScript>()!;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(1, -1)]   // dropped on no slot at all
    public void A_piece_on_a_wrong_slot_glides_home_and_counts_nothing(int piece, int slot)
    {
        var p = Build();
        // The point (0, 0) lies 150 below the row of slots, clear of every collider.
        var to = slot >= 0 ? Canvas(SlotPoint(slot)) : new Vector2(0, 0);
        Carry(p, piece, to);
        // Checked right after the release, while the piece is still on its way. This shows that it
        // was really carried off and did not just stay at home.
        Assert.NotEqual(PieceHome(piece), p.Pieces[piece].LocalPosition);
        p.M.F.Host.StepSeconds(1f);

        Assert.Equal(PieceHome(piece), p.Pieces[piece].LocalPosition);
        Assert.False(Part(p, piece).boneMatched);
        Assert.Equal(0, BonePuzzleManager.points);
        Assert.False(p.M.Playing("BoneMatchedSound"));
        Assert.All(p.Slots, s => Assert.False(s.GetComponent<Animator>()!.IsInState("BonesSuccess")));
        // It can be carried to its own slot afterwards.
        Carry(p, piece, Canvas(SlotPoint(piece)));
        Assert.True(Part(p, piece).boneMatched);
    }

    [Fact]
    public void A_piece_on_its_own_slot_snaps_in_and_counts()
    {
        var p = Build();
        Carry(p, 1, Canvas(SlotPoint(1)));
        p.M.F.Host.StepSeconds(0.5f);

        Assert.True(Part(p, 1).boneMatched);
        Assert.Equal(1, BonePuzzleManager.points);
        Assert.Equal(SlotPoint(1), p.Pieces[1].LocalPosition);
        // A matched piece shrinks to nothing and its slot's animator moves to "BonesSuccess", so
        // look at boneMatched, not at the piece's size, to tell whether it is placed.
        Assert.Equal(Vector3.Zero, p.Pieces[1].LocalScale);
        Assert.True(p.Slots[1].GetComponent<Animator>()!.IsInState("BonesSuccess"));
        Assert.False(p.Pieces[1].FindChild("Small")!.ActiveSelf);
        Assert.True(p.M.Playing("BoneMatchedSound"));
        p.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void A_piece_dropped_within_2_units_of_where_it_lay_stays_there()
    {
        var p = Build();
        var home = PieceHome(0);
        var host = p.M.F.Host;
        host.PressAt(Canvas(home));
        host.Step();
        // Moves by 1.5 units, inside the limit of 2 below which a dropped piece is not sent home.
        host.MoveTo(Canvas(home) + new Vector2(1.5f, 0));
        host.Step(3);
        // Taken before the release, so the later comparison shows any movement made after letting
        // go.
        var dropped = p.Pieces[0].LocalPosition;
        host.Release();
        host.StepSeconds(0.5f);
        // Guards the test itself: had the piece never left home, the next check would pass without
        // meaning anything.
        Assert.NotEqual(home, dropped);
        Assert.Equal(dropped, p.Pieces[0].LocalPosition);
    }

    [Theory]
    // pieces, maxPoints, pieces placed -> times the level was told
    [InlineData(3, 3, 2, 0)]
    [InlineData(3, 3, 3, 1)]
    [InlineData(4, 3, 3, 1)]
    [InlineData(4, 3, 4, 1)]  // past maxPoints nothing completes again
    [InlineData(2, 3, 2, 0)]  // fewer pieces than maxPoints never complete
    public void Placed_pieces_complete_the_puzzle_once_at_maxPoints(int pieces, int maxPoints, int placed, int told)
    {
        var p = Build(pieces, maxPoints);
        for (var k = 0; k < placed; k++)
        {
            Carry(p, k, Canvas(SlotPoint(k)));
            // Lets the placed piece finish snapping in before the next one is picked up.
            p.M.F.Host.StepSeconds(0.3f);
        }
        p.M.F.Host.StepSeconds(2f);

        // The score is not capped: with four pieces and maxPoints 3 it goes on to 4, while the
        // level has still been told just once.
        Assert.Equal(placed, BonePuzzleManager.points);
        Assert.Equal(told, p.M.Completed);
        Assert.Equal(told > 0, p.Tooth.IsInState("ToothFixed"));
        // The tool's item is marked done together with the report, and an unfinished puzzle leaves
        // it open.
        Assert.Equal(told > 0, p.M.Tool.itemsDone[0]);
        Assert.Equal(told > 0, p.M.FinishedMark.ActiveSelf);
        p.M.F.Host.AssertNoFaults();
    }

    [Theory]
    // Seconds after the last piece snaps in: close button usable, level told, X-ray tool draggable again.
    [InlineData(0.1f, false, false, false)]
    [InlineData(0.3f, false, true, false)]
    [InlineData(1.1f, false, true, false)]
    [InlineData(1.3f, true, true, true)]
    public void The_last_piece_tells_the_level_after_0_2_s_and_frees_the_tray_after_1_2_s(float seconds, bool closeUsable, bool told, bool trayFree)
    {
        var p = Build();
        Carry(p, 0, Canvas(SlotPoint(0)));
        Carry(p, 1, Canvas(SlotPoint(1)));
        // Long enough for any effect of the first two pieces to be over, so what is timed below
        // comes from the last one.
        p.M.F.Host.StepSeconds(1.5f);
        // Out of the target long ago, the tool's exit rule has emptied its active target.
        Assert.Null(p.M.Tool.activeGameobject);
        Assert.False(p.M.TrayDraggable());

        var host = p.M.F.Host;
        var from = Canvas(PieceHome(2));
        host.PressAt(from);
        host.Step();
        host.MoveTo(Canvas(SlotPoint(2)));
        // Stops on the frame in which the third point is counted, so the seconds are measured from
        // the snap itself. The pointer is still down here: touching the right slot is enough to
        // match, without letting go.
        host.RunUntil(() => BonePuzzleManager.points == 3, 1f);
        // The four times lie on both sides of the two delays: 0.1 and 0.3 s around the report, 1.1
        // and 1.3 s around the freeing of the tray and the close button.
        host.StepSeconds(seconds);

        Assert.Equal(closeUsable, p.M.CloseButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(told ? 1 : 0, p.M.Completed);
        Assert.Equal(told, p.M.Tool.itemsDone[0]);
        Assert.Equal(trayFree, p.M.TrayDraggable());
    }

    [Fact]
    public void Reopening_the_finished_puzzle_shows_it_finished_and_reports_nothing()
    {
        var p = Build();
        for (var k = 0; k < 3; k++) Carry(p, k, Canvas(SlotPoint(k)));
        p.M.F.Host.StepSeconds(2f);
        p.M.ClosePanel();
        Assert.True(p.M.TrayDraggable());
        Assert.Equal(1, p.M.Completed);

        // Opened through the menus and not with the tool, whose item is already marked done at
        // this point.
        p.M.F.Menus.ShowPopUpMenu(p.M.Panel);
        p.M.F.Host.StepSeconds(0.5f);
        Assert.True(p.Manager.gameStarted);
        // The score reads 3 again after reopening, yet reaching maxPoints this way must not send a
        // second report, as the count of 1 below confirms.
        Assert.Equal(3, BonePuzzleManager.points);
        var before = p.Pieces[0].LocalPosition;
        // Tries to drag a matched piece far away. It must stay where it is and stay matched.
        Carry(p, 0, new Vector2(0, -500));
        p.M.F.Host.StepSeconds(2f);

        Assert.Equal(before, p.Pieces[0].LocalPosition);
        Assert.All(p.Pieces, piece => Assert.True(piece.GetComponent<BonePartScript>()!.boneMatched));
        Assert.Equal(1, p.M.Completed);
        p.M.F.Host.AssertNoFaults();
    }

    [Fact]
    public void Closing_the_unfinished_puzzle_keeps_its_pieces_and_frees_the_tray()
    {
        var p = Build();
        Carry(p, 0, Canvas(SlotPoint(0)));
        p.M.F.Host.StepSeconds(0.5f);
        p.M.ClosePanel();
        p.M.F.Host.StepSeconds(1f);
        Assert.True(p.M.TrayDraggable());
        // The item stays open because the puzzle was not completed, so the tool can open the panel
        // a second time below.
        Assert.False(p.M.Tool.itemsDone[0]);

        p.M.OpenWithTool();
        p.M.F.Host.StepSeconds(0.5f);
        Assert.True(p.M.Panel.ActiveSelf);
        // The piece placed before closing still counts after reopening, so the player goes on from
        // one point and not from zero.
        Assert.Equal(1, BonePuzzleManager.points);
        Assert.True(Part(p, 0).boneMatched);
    }
}
