/*
 * Measures steady finger dragging inside one of five mini-games, chosen by the constructor's game
 * value. Setup loads the shared level, opens the panel through the menu manager, picks a centre
 * point for the drag and presses the finger there. RunFrame then moves the finger around that
 * point and runs one level frame. CheckStillDragging guards the result: it runs at the end of
 * Setup and again whenever State is read, and throws if the drag was lost or the game has made
 * progress.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Game.MiniGames.BonePuzzle;
using SmileClinic.Game.MiniGames.MagicPotion;
using SmileClinic.Game.MiniGames.MouthBacteria;
using SmileClinic.Game.MiniGames.Needle;
using SmileClinic.Game.MiniGames.ToothFilling;
using SmileClinic.Game.Tools;

namespace SmileClinic.Bench;

/// <summary>
/// A mini-game panel of the real Level scene open, with the finger down and dragging in small
/// zig-zags every frame: the filling game's tracer following the finger, a bone piece carried
/// over the X-ray, the needle closing in on the finger, a potion bottle carried beside the
/// cauldron, the throat light moved under the germs. The drag stays clear of the stars, slots,
/// thread markers, cauldron and germs, so every measured frame is the same steady dragging and
/// the game never ends during the run.
/// </summary>
public sealed class MiniGameDragBench(LevelScene level, MiniGameDragBench.Game game) : IBenchCase
{
    /// <summary>
    /// Needle has no arm of its own in the switches below; it is served by the default arms. A new
    /// value therefore needs an arm in each of them, or it would run as the needle game.
    /// </summary>
    public enum Game { Filling, Bones, Needle, Potion, Germs }

    /// <summary>
    /// Centre of the zig-zag in canvas coordinates; it is converted to screen coordinates for each
    /// pointer event.
    /// </summary>
    private Vector2 _around;
    private int _frame;

    public string Name => game switch
    {
        Game.Filling => "filling-drag", Game.Bones => "bones-drag", Game.Potion => "potion-drag", Game.Germs => "germs-drag", _ => "needle-drag",
    };

    public string Description => game switch
    {
        Game.Filling => "Level scene, bear, tooth-filling panel open, the tracer dragged by the finger; draw list built every frame",
        Game.Bones => "Level scene, dog, bone puzzle open, a piece carried over the X-ray; draw list built every frame",
        Game.Potion => "Level scene, dino, potion game open, a bottle carried beside the cauldron; draw list built every frame",
        Game.Germs => "Level scene, dino, germ game open, the throat light dragged below the germs; draw list built every frame",
        _ => "Level scene, hippo, stitching panel open, the needle following the finger; draw list built every frame",
    };

    /// <summary>
    /// The paths must begin with "Canvas/", because Setup cuts off that prefix to search below the
    /// canvas object.
    /// </summary>
    private string PanelPath => game switch
    {
        Game.Filling => "Canvas/MiniGames/FillingPanel",
        Game.Bones => "Canvas/MiniGames/BonePuzzlePanel",
        Game.Potion => "Canvas/MiniGames/MagicPotionPanel",
        Game.Germs => "Canvas/MiniGames/MouthBacteriaPanel",
        _ => "Canvas/MiniGames/NeedlePanel",
    };

    private string ToolPath => game switch
    {
        Game.Filling => "Canvas/Level/ItemsHolder/ItemsRow/Filling",
        Game.Bones => "Canvas/Level/ItemsHolder/ItemsRow/XRay",
        Game.Potion => "Canvas/Level/ItemsHolder/ItemsRow/MagicPotion",
        Game.Germs => "Canvas/Level/ItemsHolder/ItemsRow/ThroatLight",
        _ => "Canvas/Level/ItemsHolder/ItemsRow/Needle",
    };

    public void Setup()
    {
        level.Load();
        // The panel is shown the way its tool shows it, for the tool's chosen target.
        var tool = level.Require(ToolPath).GetComponent<HoldItemOverItem>() ?? throw new InvalidOperationException($"{ToolPath} has no hold-over-target behaviour");
        // The level passed in must hold a patient for whom this tool has chosen a target;
        // otherwise the case stops here.
        if (tool.targetItems.Count == 0) throw new InvalidOperationException($"{ToolPath} chose no target");
        // Set before the panel is shown, so the tool already has its target when the panel opens.
        tool.activeGameobject = tool.targetItems[0];
        var panel = level.Require("Canvas").FindChild(PanelPath["Canvas/".Length..]) ?? throw new InvalidOperationException($"no {PanelPath}");
        level.Level.menuManager!.ShowPopUpMenu(panel);
        // Gives the panel a second's worth of frames at 60 a second to open, before object
        // positions are read from it below.
        for (var i = 0; i < 60; i++) level.Frame();

        // The tracer and needle use fixed canvas points; the other games start on the object to be
        // carried, wherever it stands by now.
        _around = game switch
        {
            Game.Filling => new Vector2(-250, -300),
            Game.Bones => level.CanvasPointOf(level.Require(PanelPath + "/AnimationHolder/Puzzle/Piece1")),
            Game.Potion => level.CanvasPointOf(level.Require(PanelPath + "/AnimationHolder/Bottles/Bottle0")),
            // On the light's rim: the light's middle may sit under a germ.
            Game.Germs => level.CanvasPointOf(level.Require(PanelPath + "/AnimationHolder/SubToolSet/SubTools/" + Bacteria.LightName)) + new Vector2(0, 60),
            _ => new Vector2(0, -250),
        };
        var at = level.CanvasToScreen(_around);
        level.Pointer(InputEvent.Move(at));
        // The press comes at the centre itself, before any zig-zag, so that it lands on the object
        // to be picked up.
        level.Pointer(InputEvent.Down(at));
        level.Frame();
        for (var i = 0; i < 60; i++) RunFrame();
        CheckStillDragging();
    }

    public void RunFrame()
    {
        // The offset runs from (-20, -10) to (15, 7.5) in frames 0 to 7, then the sign flips and
        // frame 8 lands on (20, 10). Each move is thus the same 5 by 2.5 canvas units, without a
        // jump at the turns, and the path repeats every 16 frames.
        var k = _frame % 8 / 8f;
        var sign = _frame / 8 % 2 == 0 ? 1f : -1f;
        level.Pointer(InputEvent.Move(level.CanvasToScreen(_around + sign * new Vector2(-20 + 40 * k, -10 + 20 * k))));
        level.Frame();
        _frame++;
    }

    /// <summary>The figures are only worth it if the game is still being dragged and has not ended.</summary>
    private string CheckStillDragging()
    {
        switch (game)
        {
            case Game.Filling:
                var tracer = level.Require(PanelPath + "/AnimationHolder/Game/Tracer").GetComponent<ToothFillingGame>()!;
                // A single collected star is enough to reject the run, since the frames would then
                // no longer be plain dragging.
                if (!tracer.isHoldingFingerDown || tracer.gameWon || tracer.starsCollected != 0)
                    throw new InvalidOperationException($"the tracer is not being dragged clear of the stars (holding {tracer.isHoldingFingerDown}, won {tracer.gameWon}, {tracer.starsCollected} stars)");
                return $"tracer at {level.CanvasPointOf(tracer.SceneObject)}, {level.DrawCommands} draw commands";
            case Game.Bones:
                var piece = level.Require(PanelPath + "/AnimationHolder/Puzzle/Piece1").GetComponent<BonePartScript>()!;
                // The points counter is static, so it covers the whole puzzle and not just this
                // piece.
                if (!piece.holdingThisPart || piece.boneMatched || BonePuzzleManager.points != 0)
                    throw new InvalidOperationException($"Piece1 is not being carried (holding {piece.holdingThisPart}, matched {piece.boneMatched}, {BonePuzzleManager.points} placed)");
                return $"Piece1 held at {level.CanvasPointOf(piece.SceneObject)}, {level.DrawCommands} draw commands";
            case Game.Potion:
                var bottle = level.Require(PanelPath + "/AnimationHolder/Bottles/Bottle0").GetComponent<PotionScript>()!;
                // The negated pattern also matches null, so a missing manager is rejected just
                // like a pouring sequence that has started.
                if (!bottle.holdingThisPotion || bottle.pouring || MagicPotionManager.magicPotionManager is not { pouringSequenceStarted: false })
                    throw new InvalidOperationException($"Bottle0 is not being carried (holding {bottle.holdingThisPotion}, pouring {bottle.pouring})");
                return $"Bottle0 held at {level.CanvasPointOf(bottle.SceneObject)}, {level.DrawCommands} draw commands";
            case Game.Germs:
                var light = level.Require(PanelPath + "/AnimationHolder/SubToolSet/SubTools/" + Bacteria.LightName).GetComponent<BlacknesDragScript>()!;
                // As with the bones, the counter is static and must still be zero.
                if (!light.isHoldingItem || MouthBacteriaItemGameManager.points != 0)
                    throw new InvalidOperationException($"the light is not being dragged (holding {light.isHoldingItem}, {MouthBacteriaItemGameManager.points} germs)");
                return $"light at {level.CanvasPointOf(light.SceneObject)}, {level.DrawCommands} draw commands";
            default:
                // Unlike in the other games, the behaviour sits on the panel itself, and the
                // object that moves is reached through its needle member.
                var needle = level.Runtime.Find(PanelPath)!.GetComponent<NeedleControls>()!;
                if (!needle.holdingMouseDown || needle.threadsPatched != 0)
                    throw new InvalidOperationException($"the needle is not following the finger (holding {needle.holdingMouseDown}, {needle.threadsPatched} threads)");
                return $"needle at {level.CanvasPointOf(needle.needle!)}, {level.DrawCommands} draw commands";
        }
    }

    public int Faults => level.Faults;
    /// <summary>
    /// Reading this repeats the check, so it throws instead of describing a run whose drag was
    /// lost.
    /// </summary>
    public string State => CheckStillDragging();
}
