/*
 * Drives the character selection scene in a simulated world and checks what a choice stores, shows
 * and delays. Each test calls Build, which loads a CharacterSelect scene with its cards, then taps
 * a card so that the choice travels through the button binding, or calls SelectCharacter directly
 * for an index no card has. Results are read from GlobalVariables, the animators, the sounds and
 * the active scene after the host has been stepped forward.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Selection;
using SmileClinic.Game.Tests.Menus;

namespace SmileClinic.Game.Tests.Selection;

public sealed class FlowSelectionTests
{
    private static readonly AnimatorController CardController = new AnimatorController("TestCard")
        .AddState("Idle", new AnimationClip("Idle", 0f))
        .AddState("CharacterSelected", new AnimationClip("CharacterSelected", 1f));

    /// <summary>Eight cards side by side, each a button bound to SelectCharacter with its index, and a sparkle.</summary>
    private static FlowWorld Build()
    {
        var world = FlowWorld.Create(w => w.Extra = (name, scene, canvas) =>
        {
            // The callback receives the scene's name, so only the selection scene gets cards.
            if (name != "CharacterSelect") return;
            var manager = scene.CreateObject("Selection", canvas).AddComponent<LevelSelectManager>();
            for (var i = 0; i < 8; i++)
            {
                var entry = scene.CreateObject("Entry" + i, canvas);
                // The cards run from x = -315 to x = 315 in steps of 90; at 80 wide they leave a
                // gap of 10, so a tap on one cannot land on its neighbour.
                entry.LocalPosition = new Vector3(-315 + i * 90, 300, 0);
                entry.AddComponent<Animator>().Controller = CardController;
                var card = FlowWorld.Box(scene, entry, "Card", 0, 0, 80, 80);
                // The binding finds its receiver by path and passes the index as text, so the path
                // must follow any renaming of the "Selection" object.
                card.AddComponent<Button>().OnClick.Add(new ButtonBinding("Canvas/Selection", nameof(LevelSelectManager.SelectCharacter), i.ToString()));
                manager.listOfLevels.Add(card);
            }
            manager.particles = [scene.CreateObject("Sparkles", canvas)];
        });
        world.Load("CharacterSelect");
        return world;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void TheIndexIsStoredAtOnceAndTheLevelIsShownThreePointSevenSecondsLater(int index)
    {
        var world = Build();
        var tapped = world.Runtime.Time.Time;
        world.Host.TapObject($"Canvas/Entry{index}/Card");

        Assert.Equal(index, GlobalVariables.selectedCharacterIndex);
        Assert.True(world.Host.Require($"Canvas/Entry{index}").GetComponent<Animator>()!.IsInState("CharacterSelected"));
        Assert.True(world.Host.Require("Sounds/CharacterSelected").GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.Null(world.Host.Find("Canvas/Sparkles"));

        world.Host.StepSeconds(1.15f);
        // Still false at 1.15 seconds and true at 1.25, which pins the departure to a window of a
        // tenth of a second.
        Assert.False(GlobalVariables.playLoadingDepart);
        world.Host.StepSeconds(0.1f);
        Assert.True(GlobalVariables.playLoadingDepart);
        Assert.True(world.Music.Mute == false && world.MainSound.Mute);

        Assert.True(world.Host.RunUntil(() => world.ActiveScene == "Level", 3f));
        // The start time was read before the tap, so 3.7 seconds covers the whole wait; about 2.45
        // of them fall inside RunUntil's limit of 3.
        Assert.Equal(3.7, world.Runtime.Time.Time - tapped, 0.05);
        Assert.Equal(index, GlobalVariables.selectedCharacterIndex);
    }

    [Fact]
    public void TwoQuickTapsChooseTheFirst()
    {
        var world = Build();
        world.Host.TapObject("Canvas/Entry2/Card");
        world.Host.TapObject("Canvas/Entry5/Card");
        Assert.Equal(2, GlobalVariables.selectedCharacterIndex);
        Assert.False(world.Host.Require("Canvas/Entry5").GetComponent<Animator>()!.IsInState("CharacterSelected"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void AnIndexOutsideTheEightOnlyChangesTheStoredIndex(int index)
    {
        var world = Build();
        LevelSelectManager.lsm!.SelectCharacter(index);
        Assert.Equal(index, GlobalVariables.selectedCharacterIndex);
        // Four seconds is longer than the 3.7 a valid choice needs, so still being in this scene
        // shows that no delayed load was started.
        world.Host.StepSeconds(4f);
        Assert.Equal("CharacterSelect", world.ActiveScene);
        Assert.True(world.Host.Require("Canvas").GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.NotNull(world.Host.Find("Canvas/Sparkles"));
        // A real tap must still work afterwards: the refused index did not lock the selection.
        world.Host.TapObject("Canvas/Entry1/Card");
        Assert.Equal(1, GlobalVariables.selectedCharacterIndex);
    }
}
