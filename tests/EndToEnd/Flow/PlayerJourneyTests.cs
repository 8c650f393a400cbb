using System.Numerics;
using SkiaSharp;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>
/// A player in the real window under Xvfb, clicking with xdotool: from launch through the main
/// menu to the patient selection, back to the menu with Escape and in again, then scrolling the
/// cards by dragging and by the forward arrow to the third patient and into her treatment. Each
/// screen is captured and checked for what must show on it; the game's `dump` says where the
/// objects are and which scene is live. The back key does nothing in the level; the way out is
/// the settings panel's home button (to the patients, through the loading screen), and from
/// there Escape leads back to the main menu.
/// </summary>
public sealed class PlayerJourneyTests
{
    private const string Play = "Canvas/MainMenu/AnimationHolder/PlayPulse/Play";
    private const string Select = "Canvas/SelectMenu/AnimationHolder";
    private const string Content = Select + "/Window/Content";
    private const string Cover = "Canvas/LoadingScreen/Cover";

    // The play button's face (ui/play.svg) and the patient card's frame and window (ui/patient-card.svg).
    private static readonly (int R, int G, int B) PlayGreen = (142, 208, 139);
    private static readonly (int R, int G, int B) CardWhite = (255, 255, 255);
    private static readonly (int R, int G, int B) CardWindow = (234, 246, 255);
    // The level: the clinic's wall (backgrounds/clinic.svg), the cat's fur, the open-mouth button's lips.
    private static readonly (int R, int G, int B) ClinicWall = (241, 249, 255);
    private static readonly (int R, int G, int B) CatFur = (255, 184, 76);
    private static readonly (int R, int G, int B) MouthPink = (244, 143, 164);

    [WindowFact]
    public void ClicksFromLaunchIntoTheThirdPatientsTreatment()
    {
        using var player = new WindowPlayer();
        PlayToTheThirdPatientsCard(player);

        // The selection locks the screen at once; the loading cover comes down over it after 1.2 + 0.5 s.
        Assert.Equal("false", player.Ask("get Canvas CanvasGroup BlocksRaycasts"));
        player.Wait(2.4);
        var covered = player.Dump();
        Assert.Equal("CharacterSelect", covered.Scene);
        Assert.True(covered.CanvasPoint(Cover).Length() < 40, $"the loading cover is down, at {covered.CanvasPoint(Cover)}");
        using (var shot = player.Shot("5-loading-level.png"))
            AssertNotColour(player, shot, new Vector2(-218, 20), CardWhite, "the card's frame is covered by the loading screen");

        player.ExpectScene("Level", 10);
        player.Wait(1.5);
        var level = player.Dump();
        Assert.Equal(2, level.Static("GlobalVariables", "selectedCharacterIndex").GetInt32());
        Assert.True(level.IsActive("Canvas/CharacterHolder/Cat"), "the third patient, the cat, is in the chair");
        using (var shot = player.Shot("6-level.png"))
        {
            AssertColour(player, shot, new Vector2(-300, 200), ClinicWall, "the clinic's wall beside the patient");
            AssertColour(player, shot, new Vector2(-140, 200), CatFur, "the cat's orange fur");
            AssertColour(player, shot, level.CanvasPoint("Canvas/OpenMouthButton") + new Vector2(0, 38), MouthPink, "the open-mouth button");
        }

        // The game's back key belongs to the selection screen only: in the level it does nothing.
        player.Key("Escape");
        player.Wait(1.0);
        Assert.Equal("Level", player.Dump().Scene);
        using (var shot = player.Shot("7-level-after-escape.png"))
            AssertColour(player, shot, new Vector2(-300, 200), ClinicWall, "still the clinic after Escape");

        // Home from the settings panel, then Escape on the selection: back on the main menu.
        player.Click(player.Dump().CanvasPoint("Canvas/SettingsButtonHolder/SettingsButton"));
        player.Wait(0.8);
        player.Click(player.Dump().CanvasPoint("Canvas/SettingsButtonHolder/SettingsPanel/Panel/Home"));
        player.ExpectScene("CharacterSelect", 10);
        player.Wait(1.3);
        player.Key("Escape");
        player.ExpectScene("MainScene", 3);
        player.Wait(0.8);
        using (var shot = player.Shot("8-main-menu-from-the-level.png"))
            AssertColour(player, shot, PlayFace(player.Dump()), PlayGreen, "the play button, back from the level");
    }

    private static void PlayToTheThirdPatientsCard(WindowPlayer player)
    {
        player.ExpectScene("MainScene", 30);
        // The title and the sound button pop in half a second after the menu starts.
        player.Wait(0.8);
        var menu = player.Dump();
        using (var shot = player.Shot("1-main-menu.png"))
            AssertColour(player, shot, PlayFace(menu), PlayGreen, "the play button on the main menu");

        player.Click(menu.CanvasPoint(Play));
        // 0.6 s before the cover starts down, 2 s of it coming down, then the selection loads.
        player.Wait(1.9);
        var leaving = player.Dump();
        Assert.Equal("MainScene", leaving.Scene);
        using (var shot = player.Shot("2-loading.png"))
            AssertNotColour(player, shot, PlayFace(menu), PlayGreen, "the loading cover hides the play button");

        player.ExpectScene("CharacterSelect", 8);
        // The cover goes back up over a second.
        player.Wait(1.3);
        using (var shot = player.Shot("3-select-first-visit.png"))
            AssertColour(player, shot, player.Dump().CanvasPoint(Select + "/Window") + new Vector2(-218, 0), CardWhite, "the first card on arrival");

        // Escape on the selection goes straight back to the main menu, without the loading screen.
        player.Key("Escape");
        player.ExpectScene("MainScene", 3);
        player.Wait(0.8);
        var again = player.Dump();
        Assert.True(again.CanvasPoint(Cover).Y > 1000, $"no loading cover on the way back, it is at {again.CanvasPoint(Cover)}");
        using (var shot = player.Shot("1-main-menu-after-escape.png"))
            AssertColour(player, shot, PlayFace(again), PlayGreen, "the play button after Escape");

        player.Click(again.CanvasPoint(Play));
        player.ExpectScene("CharacterSelect", 8);
        player.Wait(1.3);
        Assert.Equal("0", CurrentPatient(player));
        var first = ShotOfFocusedCard(player, "3-select-patient0.png");

        // A finger drags the strip of cards one card to the left: the next patient eases into the window.
        var window = player.Dump().CanvasPoint(Select + "/Window");
        player.Drag(window + new Vector2(150, 0), window + new Vector2(-150, 0), steps: 8);
        WaitForTheStripToRest(player);
        Assert.Equal("1", CurrentPatient(player));
        // A drag that starts on a card is a scroll, not a choice: the screen is not locked.
        Assert.Equal("true", player.Ask("get Canvas CanvasGroup BlocksRaycasts"));
        var second = ShotOfFocusedCard(player, "3-select-patient1.png");
        Assert.True(Differ(first, second), "dragging brought another patient's face into the card");

        // The forward arrow moves on to the third patient.
        var select = player.Dump();
        Assert.Equal("CharacterSelect", select.Scene);
        player.Click(select.CanvasPoint(Select + "/Forward"));
        WaitForTheStripToRest(player);
        Assert.Equal("2", CurrentPatient(player));
        var third = ShotOfFocusedCard(player, "4-select-patient2.png");
        Assert.True(Differ(second, third), "the forward arrow brought another patient's face into the card");

        player.Click(player.Dump().CanvasPoint(Content + "/Patient2/Card"));
        player.Wait(0.1);
        var tapped = player.Dump();
        Assert.Equal(2, tapped.Static("GlobalVariables", "selectedCharacterIndex").GetInt32());
    }

    /// <summary>
    /// A released drag coasts before it eases onto a card, for longer the faster the hand was;
    /// at rest the strip neither eases nor moves (the snap's end stops the scroll view).
    /// </summary>
    private static void WaitForTheStripToRest(WindowPlayer player)
    {
        player.Wait(0.5);
        for (var i = 0; i < 40; i++)
        {
            var still = player.Ask($"get {Content} ScrollRectSnapController lerping") == "false"
                && player.Ask($"get {Select}/Window ScrollRect Velocity") == "[0,0]";
            if (still) return;
            player.Wait(0.1);
        }
        Assert.Fail("the strip of cards did not come to rest within 4.5 s");
    }

    private static string CurrentPatient(WindowPlayer player) => player.Ask($"get {Content} ScrollRectSnapController currentCharacter");

    // Left of the arrow, inside the green disc, clear of the highlight: still green at the pulse's either end.
    private static Vector2 PlayFace(TreeDump menu) => menu.CanvasPoint(Play) + new Vector2(-70, -15);

    /// <summary>The focused card must sit in the window at full size: its white frame and pale picture window where they belong.</summary>
    private static SKColor[] ShotOfFocusedCard(WindowPlayer player, string name)
    {
        var card = player.Dump().CanvasPoint(Select + "/Window");
        using var shot = player.Shot(name);
        AssertColour(player, shot, card + new Vector2(-218, 0), CardWhite, "the card's left frame");
        AssertColour(player, shot, card + new Vector2(218, 0), CardWhite, "the card's right frame");
        AssertColour(player, shot, card + new Vector2(-190, 260), CardWindow, "the card's picture window, top left");
        AssertColour(player, shot, card + new Vector2(190, 260), CardWindow, "the card's picture window, top right");
        // The patient's face, sampled on a grid, to tell one patient from another.
        var face = new List<SKColor>();
        for (var dx = -120; dx <= 120; dx += 30)
            for (var dy = 0; dy <= 240; dy += 30)
                face.Add(player.PixelAt(shot, card + new Vector2(dx, dy)));
        return face.ToArray();
    }

    private static bool Differ(SKColor[] a, SKColor[] b) =>
        a.Zip(b).Count(p => !Pixels.Near(p.First, (p.Second.Red, p.Second.Green, p.Second.Blue), 30)) >= a.Length / 4;

    private static void AssertColour(WindowPlayer player, SKBitmap shot, Vector2 canvas, (int R, int G, int B) expected, string what)
    {
        var c = player.PixelAt(shot, canvas);
        Assert.True(Pixels.Near(c, expected, 14), $"{what}: expected {expected} at canvas {canvas} (pixel {player.WindowPixel(canvas)}), saw {Pixels.Describe(c)}");
    }

    private static void AssertNotColour(WindowPlayer player, SKBitmap shot, Vector2 canvas, (int R, int G, int B) unexpected, string what)
    {
        var c = player.PixelAt(shot, canvas);
        Assert.False(Pixels.Near(c, unexpected, 30), $"{what}: {unexpected} still at canvas {canvas} (pixel {player.WindowPixel(canvas)})");
    }
}
