/*
 * Plays whole treatments on real level content through a LevelContentHost: simulated grabs, holds
 * and taps move the tools, stepped time lets animations and waits run, and the level's quest
 * counts, sprites and animator states are asserted in between. Tests start from Play.Open, work
 * the tools of a phase, check that it finished, and go on with Play.NextPhase. Open and NextPhase
 * both clear the success stars, because a finished phase is recognised partly by those stars
 * playing. Popups are answered through Play.Choose, and the two dressing endings share
 * DressTooEarlyThenAfter.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// The cat, the girl and the boy played the way a child plays them, on the real content: open
/// the mouth, work every tool of each phase (popups chosen by tapping their buttons, the pump
/// tapped, the clothes put on last), move on with the arrows, take the photo, reach the
/// next-patient button.
/// </summary>
public sealed class PatientPlayThroughTests
{
    /// <summary>
    /// One number addresses both the tray object (game.Item) and its tool component (game.Tool), so
    /// these constants must match the numbering in the level content.
    /// </summary>
    private const int Polish = 5, Mirror = 4, Stethoscope = 9, Syrup = 11, Blanket = 12, Dryer = 13, Scissors = 14, GasMask = 15, Camera = 16;
    private const int Thermometer = 21, BloodPressure = 22, Braces = 23, IceHammer = 24, GirlClothes = 25, BoyClothes = 26;
    private const string PopUps = "Canvas/PopUps/";

    /// <summary>
    /// Ties a level to the one star system its phases are judged by, so that a test cannot check a
    /// phase against another level's stars.
    /// </summary>
    private sealed class Play
    {
        /// <summary>
        /// Filled by the object initializer in Open, the one place where a Play is created; hence
        /// the null! here and on Stars.
        /// </summary>
        public LevelContentHost Game = null!;
        public ParticleSystem Stars = null!;
        public LevelManager Level => Game.Level;

        public static Play Open(int patient)
        {
            var game = new LevelContentHost(patient);
            // Inactive children are searched too, since the stars may be switched off until a
            // phase succeeds.
            var stars = game.Level.successParticleHolder!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
            game.PressOpenMouth();
            // Stopped after the mouth has opened, so that stars still playing from that moment
            // cannot pass for the success of phase 0.
            stars.Stop(clear: true);
            return new Play { Game = game, Stars = stars };
        }

        /// <summary>
        /// Phases count from zero, so expected is 1 after the first arrow. The stars are cleared
        /// last; otherwise those of the phase just left could satisfy the next phase's check.
        /// </summary>
        public void NextPhase(int expected)
        {
            Game.PressArrow(Level.nextPhaseButton!);
            Assert.Equal(expected, Level.currentPhase);
            Stars.Stop(clear: true);
        }

        /// <summary>Waits for the popup's opening, taps the option, and checks it closed and gave the tools back.</summary>
        public void Choose(string popup, string option)
        {
            // Choose does not open the popup itself: the caller must have tapped or placed the
            // tool first. The option is a path below Body, so "Green/Braces" in BracesPopup
            // becomes Canvas/PopUps/BracesPopup/AnimationHolder/Body/Green/Braces. Whether the
            // tools can be dragged again is asserted by the callers, at the moment that suits each
            // tool.
            var panel = Game.Host.Require(PopUps + popup);
            Assert.True(panel.ActiveSelf, $"{popup} is not open");
            Game.Host.StepSeconds(0.5f);
            Game.Tap(Game.Host.Require($"{PopUps}{popup}/AnimationHolder/Body/{option}"));
            Game.Host.StepSeconds(0.6f);
            Assert.False(panel.ActiveSelf, $"{popup} did not close after the choice");
        }

        public void TakePhotoAndLeave() => Game.TakePhotoAndLeave(Game.Item(Camera));

        /// <summary>
        /// Takes the last target because a tool that chose its targets twice keeps the stale ones
        /// at the head of the list. The list must not be empty, or the index throws.
        /// </summary>
        public SceneObject TargetOf(int index) => Game.Tool(index).targetItems[^1];
    }

    [Fact]
    public void The_cat_gets_her_braces_from_the_open_mouth_button_to_the_next_patient_button()
    {
        var p = Play.Open(patient: 2);
        var game = p.Game;
        // The tooth must start out tilted, or the check for a zero angle after the choice would
        // prove nothing.
        var left = game.Host.Require("TeethUpperRowHolder/TeethUpLeft1");
        Assert.NotEqual(0f, left.LocalEulerAngles.Z);

        game.HoldOver(Mirror);
        game.AssertPhaseFinished(p.Stars, 0);
        p.NextPhase(1);

        // A short tap on the braces opens their colours; the green ones are chosen and put on.
        game.Tap(game.Item(Braces));
        // Gives the tap time to activate the popup, which Choose requires to be active before it
        // waits.
        game.Host.StepSeconds(0.2f);
        p.Choose("BracesPopup", "Green/Braces");
        game.AssertEveryToolDraggable("choosing the braces");
        // Choosing the colour already straightens the tooth, but the quest count stays at 0 until
        // the braces are placed on the teeth.
        Assert.Equal(0f, left.LocalEulerAngles.Z);
        Assert.Equal(0, p.Level.phaseQuestsCompleted[1]);
        var area = p.TargetOf(Braces).GetComponent<TargetItem>()!;
        game.Host.StepSeconds(1f);
        game.Place(Braces, area.SceneObject);
        Assert.Equal("teeth/braces-green", area.imageHolderForAnimatedSprite!.Sprite?.Name);
        Assert.Equal("teeth/braces-green", area.imageHolderForAnimatedSprite2!.Sprite?.Name);
        game.AssertPhaseFinished(p.Stars, 1);
        p.NextPhase(2);

        game.Place(Polish, p.TargetOf(Polish));
        // The count is checked only after 5.9 s of stepped time, not at the moment the polish is
        // placed.
        game.Host.StepSeconds(1f + 3.9f + 1f);
        game.AssertPhaseFinished(p.Stars, 2);
        p.TakePhotoAndLeave();
    }

    [Fact]
    public void The_girl_with_a_fever_is_treated_and_dressed_from_the_open_mouth_button_to_the_next_patient_button()
    {
        var p = Play.Open(patient: 6);
        var game = p.Game;

        // The thermometer at the mouth: the reading runs up, then a thermometer is chosen.
        game.Place(Thermometer, p.TargetOf(Thermometer));
        var reading = game.Host.Require(PopUps + "ThermometersPopup/AnimationHolder/Body/Reading/Value").GetComponent<Text>()!;
        // Read right after the popup opens, as the starting value that the later reading must
        // differ from.
        var first = reading.Value;
        game.Host.StepSeconds(2.5f);
        Assert.NotEqual(first, reading.Value);
        // Parsed with the current culture so that a display of "38,5" on a machine with decimal
        // commas reads as 38.5; the invariant culture would take it as 385.
        Assert.True(double.Parse(reading.Value, System.Globalization.CultureInfo.CurrentCulture) >= 38.0, $"no fever on the thermometer: {reading.Value}");
        p.Choose("ThermometersPopup", "Digital/Thermomether");
        game.AssertEveryToolDraggable("choosing a thermometer");
        Assert.True(game.Tool(Thermometer).CheckIfAllItemsAreFinished());
        game.HoldOver(Stethoscope);
        game.AssertPhaseFinished(p.Stars, 0);
        p.NextPhase(1);

        // The blood pressure: the cuff on the arm, four pumps, the readings change and then stay.
        var cuff = game.Item(BloodPressure);
        // The cuff is driven by taps, so its target, its readiness and its completion are read
        // from its own TapingItem.
        var pump = cuff.GetComponent<TapingItem>()!;
        var readout = cuff.GetComponent<BloodPressureGenerator>()!;
        game.Place(BloodPressure, pump.targetItems[0]);
        Assert.True(pump.readyForTapping, "the cuff did not sit down on the arm");
        Assert.True(pump.tutorialObjectHolder!.ActiveInHierarchy, "the tutorial panel is not shown while the cuff waits for pumps");
        var seen = new HashSet<int>();
        // Every pump is followed by 0.75 s stepped frame by frame, because stepping it in one go
        // would show only the last reading and miss the changes between.
        for (var k = 0; k < pump.tapsNeeded; k++)
        {
            game.Tap(cuff);
            for (var frame = 0; frame < game.Host.FramesFor(0.75f); frame++)
            {
                game.Host.Step();
                // Packs the three readings into one number so that the set counts distinct
                // combinations: 120, 80 and 70 give 1208070. The parts do not overlap while the
                // lower pressure and the heart rate stay below 100. An upper pressure of 0 is
                // skipped as no reading yet.
                if (readout.upperPressure != 0) seen.Add(readout.upperPressure * 10000 + readout.lowerPressure * 100 + readout.heartRate);
            }
        }
        Assert.True(seen.Count >= 10, $"only {seen.Count} readings while pumping");
        // Both ends of each range are allowed, so 100 and 138 pass here.
        Assert.InRange(readout.upperPressure, 100, 138);
        Assert.InRange(readout.lowerPressure, 65, 94);
        Assert.InRange(readout.heartRate, 55, 89);
        // The tuple copies the values, so comparing it again a second later shows that the
        // readings have stopped changing.
        var frozen = (readout.upperPressure, readout.lowerPressure, readout.heartRate);
        game.Host.StepSeconds(1f);
        Assert.Equal(frozen, (readout.upperPressure, readout.lowerPressure, readout.heartRate));
        Assert.True(pump.CheckIfAllItemsAreFinished());
        game.Host.StepSeconds(1f);
        game.AssertEveryToolDraggable("the last pump");
        game.Place(Syrup, p.TargetOf(Syrup));
        game.AssertPhaseFinished(p.Stars, 1);
        p.NextPhase(2);

        // The blanket is deliberately left undone until the clothes have been tried once; the
        // callback then finishes it.
        DressTooEarlyThenAfter(p, GirlClothes, unfinished: Blanket, finishLast: () => game.Place(Blanket, p.TargetOf(Blanket)));
        game.AssertPhaseFinished(p.Stars, 2);
        p.TakePhotoAndLeave();
    }

    [Fact]
    public void The_boy_with_frozen_teeth_is_treated_and_dressed_from_the_open_mouth_button_to_the_next_patient_button()
    {
        var p = Play.Open(patient: 7);
        var game = p.Game;

        // The ice hammer: the wooden one knocks for a while, then the ice is cracked.
        game.Place(IceHammer, p.TargetOf(IceHammer));
        p.Choose("HammerPopup", "Wood/HammerWood");
        // The choice alone does not treat the ice: the target counts only after the 2.4 s of
        // knocking stepped next.
        Assert.False(game.Tool(IceHammer).itemsDone[0]);
        game.Host.StepSeconds(1.5f + 0.9f);
        Assert.True(game.Tool(IceHammer).itemsDone[0]);
        game.AssertEveryToolDraggable("the wooden hammer's knocks");
        // The ice picture is one of the dryer's fade-out images: the hammer changes its sprite,
        // and the dryer works on it afterwards.
        Assert.Equal("teeth/ice-cracked", game.Tool(Dryer).fadeoutImages[0].Sprite?.Name);
        game.HoldOver(Dryer);
        game.AssertPhaseFinished(p.Stars, 0);
        p.NextPhase(1);

        // The gas mask stays on the face for its whole wait; the tool itself is back in the tray.
        var mask = p.TargetOf(GasMask);
        game.Place(GasMask, mask);
        var picture = mask.FindChild("AnimationHolder/Picture")!;
        Assert.True(picture.ActiveInHierarchy && picture.GetComponent<Image>()!.Color.A > 0.9f, "the gas mask is not on the face");
        Assert.Equal("tools/gas-mask", picture.GetComponent<Image>()!.Sprite?.Name);
        // Brackets the wait: the mask must still be on the face after 1.2 s and gone after 3 s in
        // all.
        game.Host.StepSeconds(1.2f);
        Assert.True(picture.ActiveInHierarchy, "the gas mask left the face before its wait was over");
        game.Host.StepSeconds(1.8f);
        Assert.False(picture.ActiveInHierarchy);
        Assert.True(game.Tool(GasMask).CheckIfAllItemsAreFinished());
        game.HoldOver(Scissors);
        game.AssertPhaseFinished(p.Stars, 1);
        p.NextPhase(2);

        // With -1 there is no unfinished tool to blink, so the early attempt is skipped and no
        // finishing callback is needed.
        DressTooEarlyThenAfter(p, BoyClothes, unfinished: -1, finishLast: null);
        game.AssertPhaseFinished(p.Stars, 2);
        p.TakePhotoAndLeave();
    }

    [Fact]
    public void The_bears_rotten_teeth_are_numbed_pulled_and_replaced_with_the_chosen_teeth()
    {
        const int Pliers = 3, Gel = 20;
        var p = Play.Open(patient: 1);
        var game = p.Game;
        var pliers = game.Tool(Pliers);
        var teeth = new[] { game.Host.Require("RottenTooth1"), game.Host.Require("RottenTooth2") };

        // The gel on both teeth, then it goes back to the tray for good.
        game.Grab(game.Item(Gel), game.WorkPoint(teeth[0]));
        game.Hold(0.3f);
        game.MoveFinger(game.WorkPoint(teeth[1]));
        game.Hold(0.3f);
        game.Release();
        // The gel is one quest for both teeth together, so the count is 1 and not 2.
        Assert.Equal(1, p.Level.phaseQuestsCompleted[0]);

        // The second tooth goes first and each tooth gets a different option, so a popup tied to
        // the order of pulling, or a choice applied to the wrong tooth, would fail.
        foreach (var (tooth, popup, option) in new[] { (teeth[1], "Tooth2Select", "Star"), (teeth[0], "Tooth1Select", "Heart") })
        {
            game.Place(Pliers, tooth);
            Assert.False(tooth.FindChild("AnimationHolder")!.ActiveSelf, $"{tooth.Name} was not pulled");
            p.Choose(popup, option);
            game.AssertEveryToolDraggable($"choosing in {popup}");
            var picture = tooth.FindChild("NewTooth/ToothImage")!;
            Assert.True(picture.ActiveInHierarchy, $"no new tooth in the gap of {tooth.Name}");
            Assert.Equal($"teeth/tooth-new-{option.ToLowerInvariant()}", picture.GetComponent<Image>()!.Sprite?.Name);
            // The same picture serves both gaps; for RottenTooth2 it is mirrored by a horizontal
            // scale of -1.
            Assert.Equal(tooth.Name == "RottenTooth2" ? -1f : 1f, picture.LocalScale.X);
        }
        Assert.True(p.Level.toothOneSet && p.Level.toothTwoSet);
        Assert.True(pliers.finishedUsingItemMarkHolder!.FindChild("Check")!.ActiveSelf);
        game.AssertPhaseFinished(p.Stars, 0);
        game.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(3, 2, "Dots/PlasterDots", "wounds/plaster-dots")]
    [InlineData(5, 2, "Hearts/PlasterHearts", "wounds/plaster-hearts")]
    public void The_chosen_plaster_goes_on_the_wound_and_counts(int patient, int phase, string option, string sprite)
    {
        const int Plasters = 27;
        var p = Play.Open(patient);
        var game = p.Game;
        // For phase 2 this presses the arrow twice, expecting phases 1 and 2. The tools passed on
        // the way stay unused.
        for (var k = 0; k < phase; k++) p.NextPhase(k + 1);
        var wound = p.TargetOf(Plasters);
        // Only the rise by one is checked, so the test does not depend on the count the phase
        // starts with.
        var before = p.Level.phaseQuestsCompleted[phase];

        game.Place(Plasters, wound);
        p.Choose("PlastersPopup", option);
        game.AssertEveryToolDraggable("choosing a plaster");
        Assert.Equal(sprite, wound.GetComponent<TargetItem>()!.imageHolderForAnimatedSprite!.Sprite?.Name);
        Assert.True(game.Tool(Plasters).CheckIfAllItemsAreFinished());
        Assert.Equal(before + 1, p.Level.phaseQuestsCompleted[phase]);
        game.Host.AssertNoFaults();
    }

    [Fact]
    public void The_bears_last_phase_is_free_decoration_that_the_photo_ends()
    {
        const int Brush = 28, Sheet = 29;
        var p = Play.Open(patient: 1);
        var game = p.Game;
        p.NextPhase(1);
        p.NextPhase(2);
        // Without this component the brush has no target list to ask for, so the tooth to paint is
        // looked up by its path.
        Assert.Null(game.Item(Brush).GetComponent<HoldItemOverItem>());

        // A tap opens the colours; the pink paints the teeth the brush touches.
        game.Tap(game.Item(Brush));
        game.Host.StepSeconds(0.2f);
        p.Choose("ColorsPopup", "Pink/Color");
        game.AssertEveryToolDraggable("choosing a colour");
        var tooth = game.Host.Require("Canvas/CharacterHolder/Injuries/PaintTargets/PaintTooth3");
        game.Host.StepSeconds(1f);
        game.Place(Brush, tooth);
        // The expected pink is built from bytes divided by 255, and the comparison includes full
        // opacity.
        Assert.Equal(new Engine.Mathematics.Color(0xF4 / 255f, 0x8F / 255f, 0xA4 / 255f, 1f), tooth.GetComponent<Image>()!.Color);

        game.Tap(game.Item(Sheet));
        game.Host.StepSeconds(0.2f);
        p.Choose("StickersPopup", "Star/Sticker");
        game.AssertEveryToolDraggable("choosing a sticker");
        var spot = game.Host.Require("Canvas/CharacterHolder/Injuries/StickerTargets/StickerSpot1");
        game.Host.StepSeconds(1f);
        game.Place(Sheet, spot);
        Assert.Equal("tools/sticker-star", spot.GetComponent<Image>()!.Sprite?.Name);

        // Free play: nothing to count here, the photo ends the treatment.
        game.Tap(game.Item(16).FindChild("Icon")!);
        Assert.True(p.Level.nextPatientButton!.ActiveInHierarchy);
        game.Host.AssertNoFaults();
    }

    /// <summary>
    /// The clothes dropped on the patient before the last tools are done make the unfinished one
    /// blink and dress nobody; once it is done they dress the patient and count.
    /// </summary>
    private static void DressTooEarlyThenAfter(Play p, int clothes, int unfinished, Action? finishLast)
    {
        // Pass a tool index with a callback that finishes that tool, or -1 with null. The callback
        // is invoked without a null check whenever the index is zero or more.
        var game = p.Game;
        var body = p.TargetOf(clothes);
        if (unfinished >= 0)
        {
            // Grabbed and held without letting go, because the blinking is checked while the
            // clothes are still over the body and must have stopped after the release.
            game.Grab(game.Item(clothes), game.WorkPoint(body));
            game.Hold(0.3f);
            Assert.True(game.Tool(unfinished).anim!.IsInState("ItemBlinking"), $"{game.Item(unfinished).Name} does not blink");
            Assert.False(LevelManager.allItemsDone);
            Assert.False(game.Tool(clothes).itemsDone[0]);
            game.Release();
            Assert.False(game.Tool(unfinished).anim!.IsInState("ItemBlinking"));
            finishLast!();
        }
        game.Place(clothes, body);
        game.Host.StepSeconds(0.5f);
        // This flag is static and so not tied to one level; the early attempt above asserts it is
        // still false before the clothes are allowed to set it.
        Assert.True(LevelManager.allItemsDone, "the patient was not dressed");
        Assert.True(p.Level.characterAnimator!.IsInState("CharacterClothes"));
        Assert.True(game.Host.Require("CharacterClothes").ActiveInHierarchy);
        Assert.True(game.Tool(clothes).CheckIfAllItemsAreFinished());
    }
}
