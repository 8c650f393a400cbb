/*
 * Covers two separate requests for a rating: the star popup of MainScene and the RateUs trigger
 * that shows a panel on some of its activations. For the popup, RateWorld stores a launch count
 * and loads MainScene, where Build adds the popup and its menus; tests then answer through Rate
 * and step the clock until it closes. Both requests keep their state in the settings, which
 * outlive a scene, so the order of storing, loading and activating matters. The RateUs test needs
 * no popup and works in the scene that AdsWorld.Create leaves active.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

public sealed class RateTests
{
    /// <summary>
    /// The launch count has to be stored before the load, because the popup is already up or not
    /// when Load returns. The configure callback runs after it and may overwrite the count. The
    /// scene hook builds the popup for MainScene only.
    /// </summary>
    private static AdsWorld RateWorld(int launches, Action<AdsWorld>? configure = null)
    {
        var world = AdsWorld.Create(w =>
        {
            w.Services.Settings.SetInt("appStartedNumber", launches);
            configure?.Invoke(w);
        });
        world.Extra = (name, scene) => { if (name == "MainScene") Build(scene); };
        world.Load("MainScene");
        return world;
    }

    /// <summary>
    /// The popup is hidden before its components are added, so it appears only if the game's own
    /// code decides to show it.
    /// </summary>
    private static void Build(Scene scene)
    {
        var canvas = scene.FindPath("Canvas")!;
        var popups = scene.CreateObject("PopUps", canvas);
        var popup = scene.CreateObject("PopUpRate", popups);
        popup.SetActive(false);
        popup.AddComponent<Animator>().Controller = Game.Tests.Menus.FlowWorld.PopupController;
        popup.AddComponent<Menu>();
        // Read from the inside out: the innermost call runs first, giving
        // AnimationHolder/Body/ContentHolder/StarsHolder below the popup. This nesting and the
        // StarBG names must agree with Rate.StarsPath, or the stars are not found.
        var stars = scene.CreateObject("StarsHolder", scene.CreateObject("ContentHolder", scene.CreateObject("Body", scene.CreateObject("AnimationHolder", popup))));
        for (var i = 1; i <= 5; i++)
            scene.CreateObject("Star" + i, scene.CreateObject("StarBG" + i, stars)).AddComponent<Image>().Enabled = false;
        popup.AddComponent<Rate>().rateUrlAndroid = "https://store.example.com/apps/details?id=com.example.smileclinic";
        canvas.AddComponent<MenuManager>();
    }

    private static SceneObject Popup(AdsWorld world) => world.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/PopUps/PopUpRate")!;
    private static Rate RateOf(AdsWorld world) => Popup(world).GetComponent<Rate>()!;

    /// <summary>
    /// A star counts as lit when its Image is enabled; Build starts all five disabled. The number
    /// is appended to Rate.StarsPath, so star 3 is looked up at that path followed by "3/Star3".
    /// </summary>
    private static int StarsLit(AdsWorld world) => Enumerable.Range(1, 5)
        .Count(i => Popup(world).FindChild($"{Rate.StarsPath}{i}/Star{i}")!.GetComponent<Image>()!.Enabled);

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void StarsAnswerThePopupAndFourOrFiveAskForTheStorePage(int stars, bool asksForStore)
    {
        // Six launches are enough for the popup to be offered as soon as MainScene has loaded.
        var world = RateWorld(6);
        Assert.True(Popup(world).ActiveSelf);
        RateOf(world).RateClicked(stars);
        RateOf(world).RateClicked(1); // only the first answer counts
        world.Host.Step();
        // The second click asked for one star, so an unchanged count proves it was ignored. With
        // four stars it stays 4 and the store check stays requested.
        Assert.Equal(stars, StarsLit(world));
        Assert.Equal(1, world.Services.Settings.GetInt("alreadyRated"));
        Assert.Equal(asksForStore, world.Gate.IsOpen);
        // The popup closes by itself within this time, even while the grown-up check is still
        // open.
        world.Host.StepSeconds(1.2f);
        Assert.False(Popup(world).ActiveSelf);
        Assert.Empty(world.Links.Opened); // nothing until a grown-up passes the check
        if (asksForStore)
        {
            world.PassGate();
            Assert.Equal("https://store.example.com/apps/details?id=com.example.smileclinic", Assert.Single(world.Links.Opened));
        }
    }

    [Theory]
    [InlineData("noThanks")]
    [InlineData("stars")]
    public void AfterAnyAnswerThePopupIsNeverOfferedAgain(string answer)
    {
        var world = RateWorld(6);
        if (answer == "noThanks") RateOf(world).NoThanks();
        else RateOf(world).RateClicked(2);
        world.Host.StepSeconds(1f);
        Assert.False(Popup(world).ActiveSelf);
        // An answer also sets the launch count back to 0.
        Assert.Equal(0, world.Services.Settings.GetInt("appStartedNumber"));

        for (var launch = 1; launch <= 12; launch++)
        {
            // Gives counts from 7 to 18, all above the 6 that brought the popup up before, so a
            // low count cannot be what keeps it away.
            world.Services.Settings.SetInt("appStartedNumber", launch + 6);
            // Leaving for another scene first makes MainScene load anew, with a freshly built
            // popup that has seen no answer. Only the settings can still hold it back.
            world.Load("CharacterSelect");
            world.Load("MainScene");
            Assert.False(Popup(world).ActiveSelf);
        }
    }

    /// <summary>
    /// The link takes the text between the first and the second question mark of the web address.
    /// With "?id=com.x.y?ref=menu" it keeps id=com.x.y and drops the rest; without a question mark
    /// nothing follows the link's own.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/apps/details?id=com.x.y", "market://details?id=com.x.y")]
    [InlineData("https://store.example.com/apps/details?id=com.x.y?ref=menu", "market://details?id=com.x.y")]
    [InlineData("https://store.example.com/apps/details", "market://details?")]
    [InlineData("", "market://details?id=com.example.smileclinic")] // none of its own: the build's game
    public void TheStoreLinkTakesTheWebAddressesQuery(string web, string link)
    {
        var world = RateWorld(0);
        var rate = RateOf(world);
        // Has to be set before the popup is activated and stepped, since rateURL is read straight
        // after that.
        rate.rateUrlAndroid = web;
        Popup(world).SetActive(true);
        world.Host.Step();
        Assert.Equal(link, rate.rateURL);
    }

    // Starting from 1 the panel shows on the third activation and then on every second one.
    [Theory]
    [InlineData(0, "3,5,7,9")]
    [InlineData(1, "")]
    public void TheRateUsPanelShowsOnEverySecondActivationUntilTheStoreWasVisited(int rateUs, string shownOn)
    {
        // RateUs holds 1 once the store was asked for, the same value the pause panel writes, and
        // then none of the ten activations shows the panel.
        var world = AdsWorld.Create(w => w.Services.Settings.SetInt("RateUs", rateUs));
        var scene = world.Runtime.SceneManager.ActiveScene!;
        var panel = scene.CreateObject("RateUsPanel");
        panel.SetActive(false);
        var trigger = scene.CreateObject("Trigger");
        // Inactive before RateUs is attached, so the first SetActive(true) in the loop is
        // activation number 1.
        trigger.SetActive(false);
        trigger.AddComponent<RateUs>().oth = panel;
        var shown = new List<int>();
        for (var activation = 1; activation <= 10; activation++)
        {
            // The panel is read without stepping the host, so RateUs must decide during the
            // activation itself.
            trigger.SetActive(true);
            if (panel.ActiveSelf) shown.Add(activation);
            // Hidden again by hand each round; a panel left open would be counted for every later
            // activation too.
            panel.SetActive(false);
            trigger.SetActive(false);
        }
        Assert.Equal(shownOn, string.Join(",", shown));
    }
}
