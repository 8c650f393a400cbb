/*
 * Tests small menu components one by one, each with just the objects it needs. Components that
 * work on activation are put on an object from Inactive, given their fields and then switched on;
 * the others are called directly. Timed effects are checked by stepping the host's clock to
 * moments before and after they are due. AdsWorldLog, at the end, lets a test read the host's log
 * from the world.
 */
using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

/// <summary>The blinking decoration, the privacy popup, the list layout, the ad dialog and the home button.</summary>
public sealed class SmallMenuPartsTests
{
    /// <summary>
    /// The object is already off when it is returned, so components added to it can have all their
    /// fields set before their first activation.
    /// </summary>
    private static SceneObject Inactive(Scene scene, string name, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.SetActive(false);
        return obj;
    }

    // Picture 1 after one interval, picture 0 after the next; a random interval is drawn once per activation.
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void TheDecorationBlinksAtOneIntervalPerActivation(bool randomly, float fixedInterval)
    {
        var world = AdsWorld.Create();
        var scene = world.Runtime.ActiveScene!;
        var obj = Inactive(scene, "Twinkle");
        var image = obj.AddComponent<Image>();
        var blink = obj.AddComponent<Toggle_Sprite>();
        var on = new Sprite("on", 10, 10);
        var off = new Sprite("off", 10, 10);
        blink.spritesToToggle = new Sprite?[] { on, off };
        blink.onOffRandomly = randomly;
        blink.minRange = 0.5f;
        blink.maxRange = 1.5f;
        // In the random case the fixed interval is left unset and the test's value of 0 goes
        // unused; the component fills in onOffAfterTime itself on activation.
        if (!randomly) blink.onOffAfterTime = fixedInterval;
        obj.SetActive(true);
        // Read only after the activation, since a random interval does not exist before it. The
        // stepping below then follows whatever was drawn.
        var interval = blink.onOffAfterTime;
        if (randomly) Assert.InRange(interval, 0.5f, 1.5f);
        else Assert.Equal(fixedInterval, interval);

        var seen = new List<string>();
        for (var k = 1; k <= 6; k++)
        {
            // Advances by exactly one interval, so each round should see one change of picture. A
            // shorter or longer blink would break the alternation over six rounds.
            world.Host.StepSeconds(interval);
            seen.Add(image.Sprite?.Name ?? "none");
        }
        Assert.Equal(new[] { "off", "on", "off", "on", "off", "on" }, seen);
        Assert.Equal(interval, blink.onOffAfterTime);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void ThePrivacyPopupShowsTheTextForItsAnswerAndKeepsTheBannerAway(int accepted, bool set1, bool set2)
    {
        var world = AdsWorld.Create(w => w.Services.Settings.SetInt("PrivacyPolicy_Accept", accepted));
        world.Load("CharacterSelect");
        world.Host.StepSeconds(7f);
        // Makes sure the banner was really showing; otherwise its absence while the popup is open
        // would prove nothing.
        Assert.True(world.Ads.A.BannerVisible);
        var scene = world.Runtime.ActiveScene!;
        var popup = Inactive(scene, "Privacy");
        var privacy = popup.AddComponent<PrivacyPolicy_Dravik>();
        privacy.Set1 = scene.CreateObject("Set1", popup);
        privacy.Set2 = scene.CreateObject("Set2", popup);
        // Created outside the popup, so it does not come and go with it.
        privacy.CP_Obj = scene.CreateObject("Promo");
        popup.SetActive(true);
        Assert.Equal((set1, set2), (privacy.Set1.ActiveSelf, privacy.Set2.ActiveSelf));
        Assert.False(privacy.CP_Obj.ActiveSelf);
        Assert.False(world.Ads.A.BannerVisible);
        popup.SetActive(false);
        Assert.True(world.Ads.A.BannerVisible);
        // Closing the popup brings the banner back but leaves CP_Obj hidden.
        Assert.False(privacy.CP_Obj.ActiveSelf);
    }

    /// <summary>
    /// The total is one spacing plus, for each child, its size and another spacing. The second row
    /// gives 4 + 2 x (30 + 4) = 72.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 10f, 50f, 190f)]  // 10 + 3 x (50 + 10)
    [InlineData(false, 2, 4f, 30f, 72f)]
    public void TheListLayoutSizesItselfToItsChildrenAndStacksThem(bool vertical, int n, float spacing, float item, float total)
    {
        var world = AdsWorld.Create();
        var scene = world.Runtime.ActiveScene!;
        var list = scene.CreateObject("List");
        var rect = list.AddComponent<RectTransform>();
        // A starting size that matches neither expected total, so the result must come from the
        // layout.
        rect.Size = new Vector2(200, 200);
        for (var i = 0; i < n; i++)
        {
            var child = scene.CreateObject("Item" + i, list);
            child.AddComponent<RectTransform>().Size = new Vector2(item, item);
            // Scaled to 2 so the test can see that the layout sets its children back to a scale of
            // one.
            child.LocalScale = new Vector3(2f);
        }
        var layout = list.AddComponent<DynamicContentSize>();
        layout.isVertical = vertical;
        layout.itemSpacing = spacing;
        layout.SetSizeAndChildern();
        world.Host.Step();

        Assert.Equal(total, vertical ? rect.Height : rect.Width);
        // Centre of the first child, measured from the middle of the list: half the total, less
        // one spacing and half an item. For the vertical row that is 95 - 10 - 25 = 60, and the
        // next ones lie at 0 and -60. The horizontal row gives 17 and -17, so its items run
        // towards negative X.
        var first = total / 2f - spacing - item / 2f;
        for (var i = 0; i < n; i++)
        {
            var child = list.GetChild(i);
            var along = vertical ? child.LocalPosition.Y : child.LocalPosition.X;
            Assert.Equal(first - i * (spacing + item), along, 3);
            Assert.Equal(Vector3.One, child.LocalScale);
        }
    }

    [Fact]
    public void TheAdDialogRestsTheScreensButtonsWhileItOpensAndWakesThemWhenItCloses()
    {
        var world = AdsWorld.Create();
        var scene = world.Runtime.ActiveScene!;
        var button = AdsWorld.Box(scene, scene.CreateObject("Canvas2"), "Play", 0, 0, 100, 100);
        button.AddComponent<Button>();
        var detector = button.AddComponent<ClickedDetactorAds>();
        var dialog = Inactive(scene, "Dialog");
        var card = scene.CreateObject("Card", dialog);
        var handler = scene.CreateObject("Handler").AddComponent<AdDialogHandler>();
        handler.Buttons = new SceneObject?[] { button };
        handler.adDialog = dialog;

        // The buttons are put to rest at once, while the dialog follows between 0.9 and 1.1 s
        // later. Until then the screen looks unchanged but no longer takes taps on them.
        handler.ShowAdDialogHelper();
        Assert.False(detector.Enabled);
        Assert.False(button.GetComponent<Button>()!.Interactable);
        world.Host.StepSeconds(0.9f);
        Assert.False(dialog.ActiveSelf);
        world.Host.StepSeconds(0.2f);
        Assert.True(dialog.ActiveSelf);

        // The other way round, the detector wakes at once and the dialog stays up a little longer
        // while its card shrinks.
        handler.HideAdDialogHelper();
        Assert.True(detector.Enabled);
        world.Host.StepSeconds(0.6f);
        Assert.False(dialog.ActiveSelf);
        Assert.InRange(card.LocalScale.X, 0f, 0.1f); // shrunk away (the last frame of the tween falls after the hide)
        Assert.True(world.Log().Contains("make Sound And play button enable"));
    }

    [Fact]
    public void HomeGoesStraightToTheMainMenuAndItsMusic()
    {
        var world = AdsWorld.Create();
        // The two music sources sit in the persistent scene so that they outlive both scene loads.
        // MainSound starts muted, so the test can see the two swap roles.
        var scene = world.Runtime.Persistent;
        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        var menuMusic = scene.CreateObject("MainSound").AddComponent<AudioSource>();
        menuMusic.Mute = true;
        world.Load("CharacterSelect");
        world.Runtime.ActiveScene!.CreateObject("Home").AddComponent<Home>().HomeBtn();
        // One step is enough: this button has no delay, unlike the way home from the pause panel.
        world.Host.Step();
        Assert.Equal("MainScene", world.Runtime.SceneManager.ActiveSceneName);
        Assert.True(music.Mute);
        Assert.False(menuMusic.Mute);
    }
}

/// <summary>
/// Hands out the host's own sink, so lines logged later appear in it as well.
/// </summary>
internal static class AdsWorldLog
{
    public static Engine.Services.MemoryLogSink Log(this AdsWorld world) => world.Host.LogLines;
}
