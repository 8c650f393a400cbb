/*
 * Checks the parts of the launch one at a time on worlds made by FlowWorld: the resolution choice,
 * the splash's counting and waiting, the timed scene switch, the promotion button and the splash
 * animations. Typically a test loads a scene, attaches the component to a live object and steps
 * the host once so that its Start runs. It then advances time and reads the outcome from the
 * scene, the settings or the component.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tweening;
using SmileClinic.Game.Core;
using SmileClinic.Game.Tests.Menus;

namespace SmileClinic.Game.Tests.Core;

public sealed class FlowStartupTests
{
    /// <summary>
    /// An expected size of 0, 0 means that no band applies. Rows one pixel apart pin the width
    /// limits: 901 passes and 900 fails, and likewise 851 and 850, 1001 and 1000. Aspects of
    /// exactly 0.6, 0.7 and 0.8 belong to no band, although those screens are wide enough.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 720, 1280)]   // 9:16, wide enough
    [InlineData(901, 1600, 720, 1280)]
    [InlineData(900, 1600, 0, 0)]         // band 1 needs more than 900
    [InlineData(800, 1400, 0, 0)]         // too narrow for every band
    [InlineData(800, 1150, 0, 0)]
    [InlineData(851, 1300, 800, 1280)]    // aspect 0.65
    [InlineData(850, 1300, 0, 0)]
    [InlineData(1200, 2000, 0, 0)]        // exactly 0.6
    [InlineData(1400, 2000, 0, 0)]        // exactly 0.7
    [InlineData(1600, 2000, 0, 0)]        // exactly 0.8
    [InlineData(1001, 1334, 960, 1280)]   // aspect 0.75
    [InlineData(1000, 1334, 0, 0)]
    [InlineData(1536, 2048, 960, 1280)]   // a 3:4 tablet
    [InlineData(1920, 1080, 0, 0)]        // landscape
    public void TheResolutionBandsMatchOnlyTallScreensWideEnoughForTheirBand(int width, int height, int expectedWidth, int expectedHeight)
    {
        // The cast keeps the fraction: 1080 / 1920 gives 0.5625, where integer division would give
        // 0.
        var chosen = IntroLoading.ChooseResolution(width, (float)width / height);
        Assert.Equal(expectedWidth == 0 ? null : (expectedWidth, expectedHeight), chosen);
    }

    [Fact]
    public void LoadSpashScreenAsksForTheBandsResolutionAndLoadsTheSplash()
    {
        var world = FlowWorld.Create();
        var screens = new RecordingScreenControl();
        world.Runtime.Services.ScreenControl = screens;
        world.Runtime.Screen.Resize(1080, 1920);
        var intro = world.Host.Require("Globals").AddComponent<IntroLoading>();
        intro.LoadSpashScreen();
        world.Host.Step();
        // Assert.Single also fails on a second request, so the resolution must be asked for
        // exactly once.
        Assert.Equal((720, 1280, true), Assert.Single(screens.Requests));
        Assert.Equal("Splash", world.ActiveScene);
    }

    /// <summary>
    /// A missing key and a stored 0 both lead to 1. At int.MaxValue the count stays where it is
    /// instead of wrapping to a negative number, while one below it still goes up.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 5, 6)]
    [InlineData(true, int.MaxValue - 1, int.MaxValue)]
    [InlineData(true, int.MaxValue, int.MaxValue)]
    public void TheSplashSwitchesSoundOnAndCountsTheLaunch(bool hasKey, int stored, int expected)
    {
        var world = FlowWorld.Create();
        var settings = world.Runtime.Services.Settings;
        // Sound starts switched off, so the 1 read later can only come from the splash.
        settings.SetInt("sounds", 0);
        if (hasKey) settings.SetInt("appStartedNumber", stored);
        world.Load("Splash");
        var splash = world.Host.Require("Canvas").AddComponentOnce<SplashScene>(world);

        Assert.Equal(1, settings.GetInt("sounds"));
        Assert.Equal(expected, settings.GetInt("appStartedNumber"));
        Assert.Equal(expected, splash.appStartedNumber);
        Assert.Equal("MainScene", splash.sceneToLoad);
    }

    [Fact]
    public void TheSplashWaitsTwentyTimesATenthOfASecondBeforeTheMainMenu()
    {
        var world = FlowWorld.Create();
        world.Load("Splash");
        var splash = world.Host.Require("Canvas").AddComponentOnce<SplashScene>(world);
        var steps = 0;
        // Starting from 0 makes the loop count the progress already made in that step as its first
        // change.
        var last = 0f; // the first step ran with Start
        var started = world.Runtime.Time.Time;
        // The five-second bound ends the loop if the splash never leaves, so the test fails
        // instead of hanging.
        while (world.ActiveScene == "Splash" && world.Runtime.Time.Time - started < 5)
        {
            // Frames are far more frequent than progress steps, so changes of the value are
            // counted, not passes of the loop.
            if (splash.myProgress != last)
            {
                steps++;
                last = splash.myProgress;
            }
            world.Host.Step();
        }
        Assert.Equal("MainScene", world.ActiveScene);
        Assert.Equal(20, steps);
        // Twenty steps from 0 must end above 1, so a step adds more than 0.05 on average.
        Assert.True(last > 1f);
        Assert.InRange(world.Runtime.Time.Time - started, 2.0, 2.2);
    }

    [Fact]
    public void TheSceneSwitchLoadsBuildIndexOneAfterItsTime()
    {
        var world = FlowWorld.Create();
        world.Load("Splash");
        world.Runtime.Services.Settings.SetInt("sounds", 0);
        var obj = world.Host.Require("Canvas");
        var switcher = new SceneSwitch { time = 2 };
        obj.AddComponent(switcher);
        world.Host.Step();
        Assert.Equal(1, world.Runtime.Services.Settings.GetInt("sounds"));

        // With time set to 2, the scene must still be there after 1.9 s and be gone after 2.1 s;
        // the step before adds only one frame.
        world.Host.StepSeconds(1.9f);
        Assert.Equal("Splash", world.ActiveScene);
        world.Host.StepSeconds(0.2f);
        Assert.Equal(1, world.Runtime.SceneManager.ActiveSceneIndex);
    }

    [Theory]
    [InlineData("MainScene", true)]
    [InlineData("CharacterSelect", false)]
    [InlineData("Level", false)]
    public void TheCrossPromotionButtonIsHiddenFromBuildIndexTwoOn(string scene, bool shown)
    {
        // Extra puts the button and its component into the scene while Load builds it, so the
        // first check sees the state right after loading.
        var world = FlowWorld.Create(w => w.Extra = (name, s, canvas) =>
        {
            var top = s.CreateObject("TopGames", canvas);
            canvas.AddComponent<ActiveThisInScene>().TopGames = top;
        });
        world.Load(scene);
        var top = world.Host.Require("Canvas").FindChild("TopGames")!;
        Assert.Equal(shown, top.ActiveSelf);

        // Switched on by force, the button must be hidden again by the next step in the later
        // scenes, so hiding it once at load is not enough.
        top.SetActive(true);
        world.Host.Step();
        Assert.Equal(shown, top.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void TheSplashMoveAnimationGoesToOrComesFromItsEndPoint(int toTransform, bool playOnce)
    {
        var world = FlowWorld.Create();
        world.Load("Splash");
        var logo = world.Runtime.SceneManager.ActiveScene!.CreateObject("Logo", world.Host.Require("Canvas"));
        logo.LocalPosition = new Vector3(10, 20, 5);
        logo.AddComponent(new SplashMoveAnimation { EndPoint = new Vector2(110, 220), time = 0.5f, toTransform = toTransform, playOnce = playOnce });
        world.Host.Step();
        world.Host.StepSeconds(0.6f);

        // With toTransform 0 the logo ends at the end point, and with 1 it ends where it was
        // placed. With playOnce it is at its starting place after 0.6 s, even for toTransform 0. Z
        // stays 5 throughout, as the end point has only X and Y.
        var expected = playOnce ? new Vector3(10, 20, 5) : toTransform == 0 ? new Vector3(110, 220, 5) : new Vector3(10, 20, 5);
        Assert.Equal(expected, logo.LocalPosition);
    }

    [Fact]
    public void TheSplashRotateAndScaleAnimationsReachTheirTargetsAndPingPongKeepsGoing()
    {
        var world = FlowWorld.Create();
        world.Load("Splash");
        var scene = world.Runtime.SceneManager.ActiveScene!;
        var canvas = world.Host.Require("Canvas");
        var wheel = scene.CreateObject("Wheel", canvas);
        wheel.AddComponent(new SplashRotateAnimation { EndingRotation = new Vector3(10, 20, 90), time = 0.5f });
        var star = scene.CreateObject("Star", canvas);
        // Z differs from the usual 1 so that the check below can tell an untouched depth from one
        // reset by the two-dimensional end point.
        star.LocalScale = new Vector3(1, 1, 3);
        var scaler = new SplashScaleAnimation { EndPoint = new Vector2(2, 0.5f), time = 0.5f, loopType = LoopType.PingPong, EaseType = Ease.InOutSine };
        star.AddComponent(scaler);
        world.Host.Step();
        world.Host.StepSeconds(0.55f);

        Assert.Equal(new Vector3(10, 20, 90), wheel.LocalEulerAngles);
        Assert.Equal(3f, star.LocalScale.Z);
        // By now about 2.55 s have passed, over five times the tween's 0.5 s, so a tween without a
        // repeating loop would have ended.
        world.Host.StepSeconds(2f);
        Assert.True(scaler.RunningTween!.IsActive);
    }
}

internal static class FlowComponentExtensions
{
    /// <summary>Adds the component to a live object and lets its Start run.</summary>
    public static T AddComponentOnce<T>(this SceneObject obj, FlowWorld world) where T : Behaviour, new()
    {
        var c = obj.AddComponent<T>();
        // This moves the whole world on by one frame, so a clock read after the call does not
        // include that frame.
        world.Host.Step();
        return c;
    }
}
