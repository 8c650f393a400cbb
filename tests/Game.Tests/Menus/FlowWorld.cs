/*
 * Runs menu and scene-change tests against scenes assembled in code. Create makes the world, lets
 * the caller configure it, registers a builder for each scene name and loads "Startup", which
 * holds the objects the summary calls persistent. Loading a later scene goes through Build, which
 * makes the camera, canvas, popups and loading cover, wires them into a MenuManager and finally
 * hands the canvas to Extra. The lookup properties then read from whatever the host holds at that
 * moment, so a test loads a scene before using Menus, PopUp or the loading members.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Selection;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tests.Menus;

/// <summary>
/// A small code-built copy of the game's scene chain: a start-up scene with the persistent
/// objects (process state, sound manager, the "Music" and "MainSound" sources), then
/// "MainScene", "CharacterSelect", "Level" and "Splash" at the game's build indices, each
/// with a Canvas holding a menu manager, a loading screen, popups and a button under the
/// loading cover. Tests add to any scene through <see cref="Extra"/>.
/// </summary>
public sealed class FlowWorld
{
    /// <summary>
    /// Create registers the scenes in this order, which decides their build indices, so inserting
    /// or moving a name shifts the ones after it.
    /// </summary>
    public static readonly string[] Scenes = ["Startup", "MainScene", "CharacterSelect", "Level", "Splash"];

    /// <summary>
    /// The global variables are reset before the host exists, so values left by an earlier test do
    /// not reach the new runtime, which is then made the current one.
    /// </summary>
    private FlowWorld(float frameSeconds)
    {
        SmileClinic.Game.Tests.Core.GlobalVariablesReset.Reset();
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        Host.Runtime.MakeCurrent();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Called at the end of Build with the scene name, the scene and its canvas. It is not called
    /// for "Startup", where Build returns early. Set it before loading the scene it should change.
    /// </summary>
    public Action<string, Scene, SceneObject>? Extra { get; set; }
    /// <summary>
    /// Read each time a scene is built. When false there is no "Loading" object, the manager's
    /// loadingHolder is null, and LoadingGroup and LoadingAnimator have nothing to find.
    /// </summary>
    public bool WithLoadingScreen { get; set; } = true;
    /// <summary>
    /// The count belongs to the world and not to a scene, so it keeps adding up across scene
    /// changes.
    /// </summary>
    public int ButtonClicks { get; private set; }

    /// <summary>
    /// IsOpen alone moves a popup between Open and Close, and no transition leads back to Idle. The
    /// "ResetObject" event sits at 0.25 s, the very end of the Close clip, so a change to that
    /// clip's length must move the event too.
    /// </summary>
    public static AnimatorController PopupController { get; } = new AnimatorController("TestPopup")
        .AddParameter("IsOpen")
        .AddState("Idle", new AnimationClip("Idle", 0f))
        .AddState("Open", new AnimationClip("Open", 0.3f))
        .AddState("Close", new AnimationClip("Close", 0.25f).AddEvent(new AnimationEvent(0.25f, "ResetObject")))
        .AddTransition("Idle", "Open", "IsOpen", true)
        .AddTransition("Open", "Close", "IsOpen", false)
        .AddTransition("Close", "Open", "IsOpen", true);

    /// <summary>
    /// There are no parameters or transitions here, so a state changes only when code plays it by
    /// name. Two of the names come from MenuManager's constants, which keeps them equal to the ones
    /// it uses.
    /// </summary>
    public static AnimatorController LoadingController { get; } = new AnimatorController("TestLoading")
        .AddState("Hidden", new AnimationClip("Hidden", 0f))
        .AddState(MenuManager.LoadingArrivingState, new AnimationClip("Arriving", 0.5f))
        .AddState(MenuManager.LoadingDepartingState, new AnimationClip("Departing", 0.5f));

    /// <summary>
    /// The configure callback runs before any scene is registered or loaded, so the settings it
    /// makes already hold for the first load.
    /// </summary>
    public static FlowWorld Create(Action<FlowWorld>? configure = null, float frameSeconds = 1f / 60f)
    {
        var world = new FlowWorld(frameSeconds);
        configure?.Invoke(world);
        // Each lambda captures its own copy of the loop variable, so every scene is built under
        // its own name.
        foreach (var name in Scenes) world.Runtime.SceneManager.AddToBuild(name, s => world.Build(name, s));
        world.Host.LoadScene("Startup");
        return world;
    }

    /// <summary>
    /// The extra step means that a test begins one frame into the scene, 1/60 s by default.
    /// </summary>
    public Scene Load(string scene)
    {
        var loaded = Host.LoadScene(scene);
        Host.Step(); // Start has run
        return loaded;
    }

    public string ActiveScene => Runtime.SceneManager.ActiveSceneName;
    /// <summary>
    /// Looked up on each call because every menu scene builds its own Canvas. A manager kept in a
    /// variable across a scene change still belongs to the old scene.
    /// </summary>
    public MenuManager Menus => Host.Require("Canvas").GetComponent<MenuManager>()!;
    public SceneObject PopUp(string name) => Host.Require("Canvas").FindChild("PopUps/" + name)!;
    public CanvasGroup LoadingGroup => Host.Require("Canvas").FindChild("Loading")!.GetComponent<CanvasGroup>()!;
    public Animator LoadingAnimator => Host.Require("Canvas").FindChild("Loading/Cover")!.GetComponent<Animator>()!;
    public AudioSource Music => Host.Require("Music").GetComponent<AudioSource>()!;
    public AudioSource MainSound => Host.Require("MainSound").GetComponent<AudioSource>()!;
    public AudioSource ClickSource => Host.Require("Sounds/ButtonClick").GetComponent<AudioSource>()!;

    private void Build(string name, Scene scene)
    {
        // The start-up scene gets no camera, canvas or menu manager.
        if (name == "Startup")
        {
            BuildPersistent(scene);
            return;
        }
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var canvas = scene.CreateObject("Canvas");
        canvas.LocalPosition = new Vector3(0, 0, 90);
        canvas.LocalScale = new Vector3(SmileClinic.Engine.Rendering.ScreenInfo.CanvasToWorld);
        canvas.AddComponent<RectTransform>().Size = new Vector2(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
        canvas.AddComponent<CanvasGroup>();

        // Created before the loading cover under the same canvas. ButtonClicks therefore tells a
        // test whether a tap got through the cover.
        var button = Box(scene, canvas, "UnderCover", 0, -300, 200, 120);
        button.AddComponent<Button>().Clicked += () => ButtonClicks++;

        var popups = scene.CreateObject("PopUps", canvas);
        foreach (var popupName in new[] { "PopUpA", "PopUpB", "PopUpRate", "NailPanelFingers" }) Popup(scene, popups, popupName);
        var message = Popup(scene, popups, "PopUpMessage");
        // The variable is reused on the next line, so HeaderHolder and ContentHolder both hang
        // under AnimationHolder/Body. The message text, for example, ends up at
        // AnimationHolder/Body/ContentHolder/TextBG/TextMessage.
        var body = scene.CreateObject("AnimationHolder", message);
        body = scene.CreateObject("Body", body);
        var header = scene.CreateObject("HeaderHolder", body);
        scene.CreateObject("TextHeader", header).AddComponent<Text>();
        var content = scene.CreateObject("ContentHolder", body);
        var textBg = scene.CreateObject("TextBG", content);
        scene.CreateObject("TextMessage", textBg).AddComponent<Text>();

        var sound = scene.CreateObject("SoundButton", canvas);
        scene.CreateObject("on", sound).AddComponent<Image>();
        // The "off" image starts disabled, so the button first shows sound as on.
        scene.CreateObject("off", sound).AddComponent<Image>().Enabled = false;

        SceneObject? loading = null;
        if (WithLoadingScreen)
        {
            loading = scene.CreateObject("Loading", canvas);
            loading.AddComponent<RectTransform>().Size = new Vector2(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
            // The cover starts out of the way: its group lets taps through and its image has zero
            // alpha, so UnderCover can be tapped until a transition changes that.
            loading.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            var cover = scene.CreateObject("Cover", loading);
            cover.AddComponent<RectTransform>().Size = new Vector2(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight);
            cover.AddComponent<Image>().Color = new Engine.Mathematics.Color(1, 1, 1, 0);
            cover.AddComponent<Animator>().Controller = LoadingController;
        }

        var manager = canvas.AddComponent<MenuManager>();
        manager.loadingHolder = loading;
        manager.soundButton = sound;
        // Runs last, so the callback finds the whole canvas built and can still replace the
        // manager's fields.
        Extra?.Invoke(name, scene, canvas);
    }

    /// <summary>
    /// The manager is given the click, selection and menu music sources. The MainSound source is
    /// not passed to it and is reached through the MainSound property.
    /// </summary>
    private void BuildPersistent(Scene scene)
    {
        var globals = scene.CreateObject("Globals");
        globals.AddComponent<GlobalVariables>();
        var sounds = scene.CreateObject("Sounds");
        var manager = sounds.AddComponent<SoundManager>();
        manager.buttonClick = Source(scene, sounds, "ButtonClick", 0.3f, loop: false);
        manager.characterSelected = Source(scene, sounds, "CharacterSelected", 0.5f, loop: false);
        var music = scene.CreateObject("Music");
        music.AddComponent<mainsound>();
        manager.menuMusic = Source(music, "Music", 4f, loop: true);
        var mainSound = scene.CreateObject("MainSound");
        mainSound.AddComponent<mainsound>();
        Source(mainSound, "MainSound", 4f, loop: true);
    }

    private static AudioSource Source(Scene scene, SceneObject parent, string name, float seconds, bool loop) =>
        Source(scene.CreateObject(name, parent), name, seconds, loop);

    /// <summary>
    /// The clip is silence at 1000 samples a second, so its length in samples equals its
    /// milliseconds: 0.5 s gives 500 samples and 4 s gives 4000.
    /// </summary>
    private static AudioSource Source(SceneObject obj, string clipName, float seconds, bool loop)
    {
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Clip = new AudioClip(clipName, 1000, new float[(int)(seconds * 1000)]);
        return source;
    }

    /// <summary>
    /// The popup is switched off only after its components are added, and stays hidden until
    /// something activates it.
    /// </summary>
    private static SceneObject Popup(Scene scene, SceneObject parent, string name)
    {
        var popup = scene.CreateObject(name, parent);
        popup.AddComponent<Animator>().Controller = PopupController;
        popup.AddComponent<Menu>();
        popup.SetActive(false);
        return popup;
    }

    public static SceneObject Box(Scene scene, SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(x, y, 0);
        obj.AddComponent<RectTransform>().Size = new Vector2(width, height);
        obj.AddComponent<Image>();
        return obj;
    }
}
