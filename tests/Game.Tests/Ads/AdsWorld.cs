/*
 * Builds a complete simulated run for the advertising and menu tests. The constructor resets the
 * game's static state, assembles the simulated services, creates the host around them and makes
 * its runtime current. Create then applies the test's configuration, registers the scene builders
 * and loads Startup, whose objects live on in the persistent scene while Load switches between the
 * others. Tests drive time through Host and read results from Display, Gate, Links and the
 * simulated networks. The order matters: services must be configured before Startup loads, because
 * its components start against them.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Core;

namespace SmileClinic.Game.Tests.Ads;

/// <summary>
/// A code-built run for the menus and the advertising layer: a start-up scene with the
/// persistent objects (process state, the advertising components, the advertisement display,
/// the grown-up check) and the main menu, selection and level scenes at the game's build
/// indices, each with a camera and whatever a test adds through <see cref="Extra"/>. The
/// services are simulated on the engine's own clock: networks fill after 0.5 s, the probe
/// answers in 20 ms, the device is roomy and reachable.
/// </summary>
public sealed class AdsWorld
{
    /// <summary>
    /// Create registers the scenes in this order, so moving an entry would change the build
    /// indices.
    /// </summary>
    public static readonly string[] Scenes = ["Startup", "MainScene", "CharacterSelect", "Level"];

    private AdsWorld()
    {
        // Static game state outlives a test, so it is cleared before anything here can read it.
        GlobalVariablesReset.Reset();
        Services = new PlatformServices
        {
            RemoteConfig = Config,
            Device = Device,
            Network = Reachability,
            Clock = Clock,
            Analytics = Analytics,
        };
        // Host is still null at this point. The lambda reads it on each call rather than now, so
        // it works once the constructor has assigned Host below.
        Ads = AdNetworks.Simulated(() => Host!.Runtime.Time.UnscaledTime, loadSeconds: 0.5f);
        Services.Ads = Ads;
        Ping = new SimulatedPingProbe(() => Host!.Runtime.Time.UnscaledTime, 20);
        Services.Ping = Ping;
        Host = new HeadlessHost(Services);
        // The game's static calls, such as AdMob.RequestBanner, name no runtime and depend on this
        // one being current.
        Host.Runtime.MakeCurrent();
    }

    public PlatformServices Services { get; }
    /// <summary>
    /// This and the other initialised properties are set before the constructor body runs, which is
    /// why the body can hand them to the services.
    /// </summary>
    public MemoryRemoteConfig Config { get; } = new();
    /// <summary>
    /// These defaults pass AdMob's device check, so network A starts unless a test changes them.
    /// </summary>
    public FixedDeviceInfo Device { get; } = new() { OperatingSystem = "Test OS 1", MemoryMegabytes = 4096 };
    public FixedNetworkReachability Reachability { get; } = new() { IsReachable = true };
    public FixedClock Clock { get; } = new(new DateTime(2026, 3, 2, 10, 0, 0));
    public RecordingAnalyticsSink Analytics { get; } = new();
    public AdNetworks Ads { get; }
    public SimulatedPingProbe Ping { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// The constructor sets no link opener, so the cast relies on the default one in
    /// PlatformServices being the recording kind; another type would throw here.
    /// </summary>
    public RecordingLinkOpener Links => (RecordingLinkOpener)Services.Links;
    /// <summary>
    /// The cast holds because AdNetworks.Simulated created the networks.
    /// </summary>
    public SimulatedAdNetwork Network(IAdNetwork network) => (SimulatedAdNetwork)network;
    /// <summary>
    /// Runs at the end of every scene build. When set after Create it misses Startup, which is
    /// already built, and takes effect from the next Load; to reach Startup it must be set in the
    /// configure callback.
    /// </summary>
    public Action<string, Scene>? Extra { get; set; }

    /// <summary>Built but not loaded: <paramref name="configure"/> may still change the services.</summary>
    public static AdsWorld Create(Action<AdsWorld>? configure = null)
    {
        var world = new AdsWorld();
        // Runs before any scene is built, so the start-up components already see the changed
        // services and switches.
        configure?.Invoke(world);
        foreach (var name in Scenes) world.Runtime.SceneManager.AddToBuild(name, s => world.Build(name, s));
        world.Host.LoadScene("Startup");
        world.Host.Step();
        return world;
    }

    /// <summary>
    /// Loads a scene and runs one more frame, so a test finds it live on return.
    /// </summary>
    public Scene Load(string scene)
    {
        var loaded = Host.LoadScene(scene);
        Host.Step();
        return loaded;
    }

    public AdDisplay Display => Host.Require("AdDisplay").GetComponent<AdDisplay>()!;
    public ParentalGate Gate => Host.Require("ParentalGate").GetComponent<ParentalGate>()!;
    /// <summary>
    /// Searched in the persistent scene, so the lookup still works after Load has replaced the
    /// active scene.
    /// </summary>
    public SceneObject Banner => Runtime.SceneManager.Persistent.FindPath("AdDisplay/Banner")!;
    public SceneObject FullScreen => Runtime.SceneManager.Persistent.FindPath("AdDisplay/FullScreen")!;

    /// <summary>Holds the gate's button for its full time and answers; true picks the named number.</summary>
    public void PassGate(bool rightNumber = true)
    {
        var gate = Gate;
        Host.PressAtScreen(Host.ScreenPointOf(Host.Require("ParentalGate/Panel/Hold")));
        // The extra 0.1 s carries the hold past its threshold despite frame rounding.
        Host.StepSeconds(gate.holdSeconds + 0.1f);
        Host.Release();
        Host.Step();
        // The slot is read only after the hold, as it stays negative until a question has been
        // asked.
        var slot = gate.CorrectSlot;
        Assert.True(slot >= 0, "the hold should have brought the number question");
        // The wrong answer is the next slot, wrapping at the end: with four answers, slot 3 gives
        // (3 + 1) % 4 = 0.
        gate.Answer(rightNumber ? slot : (slot + 1) % gate.answers.Length);
    }

    private void Build(string name, Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        // Startup gets no Canvas, because its overlays carry their own position and scale.
        if (name == "Startup") BuildPersistent(scene);
        else
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.LocalPosition = new Vector3(0, 0, 90);
            // One canvas unit is 10 / 1280 = 0.0078125 world units, so the canvas height of 1280
            // spans 10 world units.
            canvas.LocalScale = new Vector3(10f / 1280f);
            canvas.AddComponent<RectTransform>().Size = new Vector2(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
        }
        // Comes last so that a test's additions can find the Canvas built above.
        Extra?.Invoke(name, scene);
    }

    /// <summary>
    /// Creates the objects that outlive scene changes and wires their fields by hand. Object names
    /// are part of the contract: button bindings and the lookups in this class find their targets
    /// by name.
    /// </summary>
    private static void BuildPersistent(Scene scene)
    {
        var globals = scene.CreateObject("Globals");
        globals.AddComponent<GlobalVariables>();
        globals.AddComponent<QuitTimeKeeper>();

        var ads = scene.CreateObject("Ads");
        ads.AddComponent<AdsIds>();
        ads.AddComponent<AdMob>();
        ads.AddComponent<InternetConnectivity>();
        ads.AddComponent<ApplovinInitialization>();
        ads.AddComponent<IronSourceInitlization>();

        var display = Overlay(scene, "AdDisplay");
        var adDisplay = display.AddComponent<AdDisplay>();
        adDisplay.banner = Box(scene, display, "Banner", 0, 580, 720, 120);
        var full = Box(scene, display, "FullScreen", 0, 0, 720, 1280);
        adDisplay.fullScreen = full;
        adDisplay.fullScreenLabel = full.AddComponent<Text>();
        var close = Box(scene, full, "Close", 300, 580, 100, 100);
        // The binding reaches its target by object name, so "AdDisplay" must match the overlay
        // created above.
        close.AddComponent<Button>().OnClick.Add(new ButtonBinding("AdDisplay", nameof(AdDisplay.Close)));
        adDisplay.closeButton = close;

        var gateRoot = Overlay(scene, "ParentalGate");
        // Raised above the 10 that Overlay assigns, so the check lies over a full-screen
        // advertisement.
        gateRoot.SortingOrder = 20;
        var gate = gateRoot.AddComponent<ParentalGate>();
        var panel = Box(scene, gateRoot, "Panel", 0, 0, 720, 1280);
        gate.panel = panel;
        var hold = Box(scene, panel, "Hold", 0, 0, 200, 200);
        hold.AddComponent<Button>();
        gate.holdButton = hold;
        gate.holdFill = Box(scene, panel, "HoldFill", 0, 200, 200, 20).GetComponent<Image>();
        var question = scene.CreateObject("Question", panel);
        gate.question = question;
        gate.questionText = question.AddComponent<Text>();
        var answers = new Text?[4];
        for (var i = 0; i < 4; i++)
        {
            // The centres fall at -270, -90, 90 and 270. At 150 wide that leaves gaps of 30 and
            // keeps the outer edges at 345, inside the half width of 360.
            var answer = Box(scene, question, "Number" + i, -270 + i * 180, -300, 150, 150);
            // The slot index travels as text in the binding and becomes the argument of Answer.
            answer.AddComponent<Button>().OnClick.Add(new ButtonBinding("ParentalGate", nameof(ParentalGate.Answer), i.ToString()));
            answers[i] = answer.AddComponent<Text>();
        }
        gate.answers = answers;
    }

    private static SceneObject Overlay(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        // The camera stands at z -10, so 90 puts the overlay 100 units in front of it, level with
        // the scene canvases.
        root.LocalPosition = new Vector3(0, 0, 90);
        root.LocalScale = new Vector3(10f / 1280f);
        root.SortingOrder = 10;
        root.AddComponent<CameraOverlay>();
        return root;
    }

    public static SceneObject Box(Scene scene, SceneObject parent, string name, float x, float y, float width, float height) =>
        Menus.FlowWorld.Box(scene, parent, name, x, y, width, height);
}
