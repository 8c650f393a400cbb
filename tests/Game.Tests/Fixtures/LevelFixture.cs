/*
 * Builds a small treatment level in code, without content files, so that tools and level logic can
 * be tested on a headless host. The constructor registers a scene callback and loads the scene;
 * the callback runs Build, which creates the objects, fills the public properties and wires the
 * LevelManager, and then the caller's extra step. OpenRow afterwards makes the tool row usable.
 * Tests then play through the finger helpers, which send input and step a frame. The static Add
 * and Create methods are what Build itself uses, and a test can call them for further objects.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Fixtures;

/// <summary>
/// A minimal treatment scene built in code: a main camera, "Canvas" with "Canvas/TopLimit",
/// a row of tools (drag behaviour, hold-over-target behaviour, trigger area) and a patient
/// with target areas that carry particles, an animation holder, a fade-out image and a hint.
/// The level controller sets it up from a level definition handed in as text.
/// </summary>
public sealed class LevelFixture
{
    /// <summary>
    /// World units per canvas unit. Build sets it as the scale of Canvas, so everything below
    /// Canvas is placed in canvas units.
    /// </summary>
    public const float CanvasScale = SmileClinic.Engine.Rendering.ScreenInfo.CanvasToWorld;
    public static readonly Vector2 TopLimitCanvas = new(0, 500);

    /// <summary>
    /// Held in fields because Build runs later, from the scene callback, and needs the
    /// constructor's arguments there.
    /// </summary>
    private readonly List<ToolSetup> _tools;
    private readonly int _targetCount;

    /// <summary>
    /// With levelsXml null no "Levels" resource is registered at all. The extra step runs after
    /// Build, so it finds the objects and the wired LevelManager in place and can change them.
    /// Without a cache each fixture gets its own empty in-memory store; handing the same store to
    /// two fixtures carries its documents from one to the next.
    /// </summary>
    public LevelFixture(string? levelsXml, IReadOnlyList<ToolSetup> tools, int targetCount = 3, int patient = 0, Action<Scene, LevelFixture>? extra = null, bool openRow = true, int seed = 1, IDocumentStore? cache = null)
    {
        _tools = tools.ToList();
        _targetCount = targetCount;
        var resources = new MemoryResourceProvider();
        if (levelsXml is not null) resources.Add("Levels", levelsXml);
        Host = new HeadlessHost(new PlatformServices { Resources = resources, Cache = cache ?? new MemoryDocumentStore() }, seed: seed);
        // The reset comes before the patient index is set, so that it cannot undo it, and both
        // come before LoadScene, so that the scene is built with the chosen patient in place.
        SmileClinic.Game.Tests.Core.GlobalVariablesReset.Reset();
        GlobalVariables.selectedCharacterIndex = patient;
        Host.Runtime.SceneManager.AddToBuild("Level", scene =>
        {
            Build(scene);
            extra?.Invoke(scene, this);
        });
        Host.LoadScene("Level");
        // With openRow false the row stays as the level's own start leaves it, for tests of the
        // opening itself.
        if (openRow) OpenRow();
    }

    /// <summary>What the opening sequence leaves behind for the tools: the row shown and taking presses.</summary>
    public void OpenRow()
    {
        // This is the outer ItemsHolder, which carries the animator, and not the inner ToolRow.
        // Build gives it no CanvasGroup, so the block below takes effect only if one was added
        // elsewhere, for instance by the extra step.
        var row = Level.itemsHolderAnimator!.SceneObject;
        row.SetActive(true);
        if (row.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public LevelManager Level { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject TopLimit { get; private set; } = null!;
    public SceneObject ToolRow { get; private set; } = null!;
    public SceneObject Patient { get; private set; } = null!;
    public MenuManager Menus { get; private set; } = null!;
    public SceneObject SuccessParticles { get; private set; } = null!;
    public SceneObject NextPhaseButton { get; private set; } = null!;
    public SceneObject PreviousPhaseButton { get; private set; } = null!;
    public SceneObject NextPatientButton { get; private set; } = null!;
    /// <summary>
    /// Filled by Build in order: Targets[k] is the object named Tooth followed by k, and Tools[i]
    /// comes from the i-th ToolSetup.
    /// </summary>
    public List<SceneObject> Targets { get; } = new();
    public List<SceneObject> Tools { get; } = new();

    /// <summary>
    /// Build adds HoldItemOverItem itself only to tools of kind Hold. The ! silences the null
    /// warning and checks nothing.
    /// </summary>
    public HoldItemOverItem Tool(int i) => Tools[i].GetComponent<HoldItemOverItem>()!;
    public ItemDragScript Drag(int i) => Tools[i].GetComponent<ItemDragScript>()!;

    /// <summary>One level ("1") whose single phase lists the given tool indices (layout by their count).</summary>
    public static string OnePhaseLevel(params int[] tools) => Levels(("1", 1, tools.Length.ToString(), tools));

    /// <summary>
    /// Writes the level definition as text. OnePhaseLevel(0, 2) becomes level "1" with 1 phase, "2"
    /// items per phase, the item list "0,2" and "0,0" for both dependency lists. Values go in
    /// without XML escaping, so an id must not contain markup characters.
    /// </summary>
    public static string Levels(params (string Id, int Phases, string PerPhase, int[] Items)[] levels)
    {
        var body = string.Concat(levels.Select(l =>
        {
            var items = string.Join(",", l.Items);
            // One zero for each item keeps both dependency lists as long as the item list.
            var zeros = string.Join(",", l.Items.Select(_ => 0));
            return $"<level id=\"{l.Id}\"><numberOfPhases>{l.Phases}</numberOfPhases><itemsPerPhase>{l.PerPhase}</itemsPerPhase>" +
                   $"<itemsList>{items}</itemsList><itemDependsOnThisItemList>{zeros}</itemDependsOnThisItemList>" +
                   $"<itemThatNeedsToBeDoneBeforeThisOne>{zeros}</itemThatNeedsToBeDoneBeforeThisOne></level>";
        }));
        return $"<xml>{body}</xml>";
    }

    /// <summary>
    /// One set of state names serves the animators of the tools, their marks, the targets, the row,
    /// the character and the phases, so a state played on any of them must be listed here. The
    /// strings are not interpolated: the braces in "{Name}Idle" are part of the state's name.
    /// </summary>
    public static AnimatorController ToolController() => Controller("Tool",
        "{Name}Idle", "Working", "Grabbed", "ItemBlinking", "JustDragIsTrueAnimation", "ItemDoneAnimation", "{Name}Active",
        "{Name}TapingFinal", "CharacterSad",
        "Phase1To2", "Phase2To3", "Phase3To2", "Phase2To1", "ShowItems", "CharacterZoomAnimation", "CharacterDNormalMouthOpen",
        "CharacterClothes", "SmallClockActive", "OpenSettings", "CloseSettings", "FrontToBackTurn", "BackToFrontTurn");

    /// <summary>
    /// Each state gets its own clip of 0.5 s, so a test that waits for an animation to end has to
    /// step at least that long.
    /// </summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        var controller = new AnimatorController(name);
        foreach (var state in states) controller.AddState(state, new AnimationClip(state, 0.5f));
        return controller;
    }

    /// <summary>
    /// Runs inside LoadScene. The order follows the references: targets come before tools, because
    /// hold tools take them as candidates, and the LevelManager comes last, because its fields
    /// point at objects made above.
    /// </summary>
    private void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();

        Canvas = scene.CreateObject("Canvas");
        Canvas.LocalPosition = new Vector3(0, 0, 100);
        Canvas.LocalScale = new Vector3(CanvasScale, CanvasScale, CanvasScale);
        Menus = Canvas.AddComponent<MenuManager>();
        TopLimit = scene.CreateObject("TopLimit", Canvas);
        TopLimit.LocalPosition = new Vector3(TopLimitCanvas, 0);

        Patient = scene.CreateObject("Patient", Canvas);
        // Targets stand 200 canvas units apart from x = -200, so the default three are at -200, 0
        // and 200.
        for (var k = 0; k < _targetCount; k++) Targets.Add(CreateTarget(scene, Patient, $"Tooth{k}", new Vector3(-200 + 200 * k, 200, 0)));

        var itemsHolder = scene.CreateObject("ItemsHolder", Canvas);
        var rowAnimator = itemsHolder.AddComponent<Animator>();
        rowAnimator.Controller = ToolController();
        ToolRow = scene.CreateObject("Tools", itemsHolder);
        var toolIndex = 0;
        foreach (var planned in _tools)
        {
            // Tools stand 120 canvas units apart from x = -300: -300, -180, -60 and so on. Their
            // areas are 60 wide, so neighbours do not overlap and a press at a tool's centre meets
            // that tool alone.
            var position = new Vector3(-300 + 120 * toolIndex++, -400, 0);
            // Configure is handed on for hold tools only; for the Plain and Taping kinds it is
            // ignored.
            var tool = planned.Kind == ToolKind.Hold
                ? AddHoldTool(scene, ToolRow, planned.Name, position, Targets, planned.Configure)
                : AddBareTool(scene, ToolRow, planned.Name, position);
            if (planned.Kind == ToolKind.Taping) tool.AddComponent<TapingItem>();
            Tools.Add(tool);
        }

        var buttons = scene.CreateObject("Buttons", Canvas);
        NextPhaseButton = scene.CreateObject("NextPhase", buttons);
        PreviousPhaseButton = scene.CreateObject("PreviousPhase", buttons);
        NextPatientButton = scene.CreateObject("NextPatient", buttons);
        SuccessParticles = scene.CreateObject("SuccessParticles", Canvas);
        SuccessParticles.AddComponent<ParticleSystem>();

        var characterHolder = scene.CreateObject("CharacterHolder", Canvas);
        characterHolder.AddComponent<Animator>().Controller = ToolController();

        var managerObject = scene.CreateObject("LevelManager");
        Level = managerObject.AddComponent<LevelManager>();
        Level.menuManager = Menus;
        Level.successParticleHolder = SuccessParticles;
        Level.nextPhaseButton = NextPhaseButton;
        Level.previousPhaseButton = PreviousPhaseButton;
        Level.nextPatientButton = NextPatientButton;
        // The manager gets both levels of the row: the outer ItemsHolder with its animator, and
        // the inner object whose children are the tools.
        Level.itemsHolderAnimator = rowAnimator;
        Level.itemsHolder = itemsHolder;
        Level.characterHolder = characterHolder;
        Level.innerItemsHolder = ToolRow;
        // An array copied at this moment, in the order of the ToolSetup list. A tool that the
        // extra step creates is not in it unless that step assigns allItems anew.
        Level.allItems = Tools.ToArray();
        Level.phasesAnimator = managerObject.AddComponent<Animator>();
        Level.phasesAnimator.Controller = ToolController();
    }

    /// <summary>A tool object that can be pressed and dragged: image, trigger area, drag behaviour, animator and "ParticleHolder".</summary>
    public static SceneObject AddBareTool(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        var tool = scene.CreateObject(name, parent);
        tool.LocalPosition = position;
        tool.AddComponent<Image>();
        tool.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
        tool.AddComponent<ItemDragScript>().draggingSpeed = 1000f;
        tool.AddComponent<Animator>().Controller = ToolController();
        scene.CreateObject("ParticleHolder", tool).AddComponent<ParticleSystem>();
        return tool;
    }

    /// <summary>
    /// A hold-over-target tool with a completion mark ("DoneMark"), choosing all of the given
    /// candidates (with their fade-out images and hints) unless <paramref name="configure"/> says otherwise.
    /// </summary>
    public static SceneObject AddHoldTool(Scene scene, SceneObject parent, string name, Vector3 position,
        IReadOnlyList<SceneObject> candidates, Action<HoldItemOverItem>? configure = null)
    {
        var tool = AddBareTool(scene, parent, name, position);
        var hold = tool.AddComponent<HoldItemOverItem>();
        hold.anim = tool.GetComponent<Animator>();
        // Minimum and maximum are both the number of candidates, 3 and 3 for three targets, so the
        // count of chosen targets is not left to chance.
        hold.targetItemsCountMin = hold.targetItemsCountMax = candidates.Count;
        hold.progressTime = 1f;
        hold.itemsProgressSpeed = 1f;
        var mark = scene.CreateObject("DoneMark", tool);
        mark.AddComponent<Animator>().Controller = ToolController();
        hold.finishedUsingItemMarkHolder = mark;
        foreach (var target in candidates)
        {
            // The three lists grow together, so one index means the same target in each. A
            // candidate needs the children "Plaque", with an Image, and "Hint", as CreateTarget
            // makes them; without a "Plaque" the next line throws.
            hold.allTargetItems.Add(target);
            hold.allFadeoutImages.Add(target.FindChild("Plaque")!.GetComponent<Image>()!);
            hold.allIndicatorImagesObjectHolders.Add(target.FindChild("Hint")!);
        }
        // Runs last, so a test can overrule any default set above, including the candidate lists.
        configure?.Invoke(hold);
        return tool;
    }

    /// <summary>A target area with "ParticleHolder", "AnimationHolder", a fade-out image "Plaque" and a hint "Hint".</summary>
    public static SceneObject CreateTarget(Scene scene, SceneObject parent, string name, Vector3 position)
    {
        var target = scene.CreateObject(name, parent);
        target.LocalPosition = position;
        // With areas 80 wide and targets 200 apart in Build, a finger is over one target at a
        // time.
        target.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        target.AddComponent<TargetItem>();
        scene.CreateObject("ParticleHolder", target).AddComponent<ParticleSystem>();
        scene.CreateObject("AnimationHolder", target).AddComponent<Animator>().Controller = ToolController();
        scene.CreateObject("Plaque", target).AddComponent<Image>();
        scene.CreateObject("Hint", target);
        return target;
    }

    // ----- the player's finger -----

    public Vector2 ScreenOf(SceneObject o) => Host.ScreenPointOf(o);

    public Vector2 CanvasToScreen(Vector2 canvas) => Host.CanvasToScreen(canvas);

    /// <summary>Presses on the tool and steps a frame.</summary>
    public void Grab(SceneObject tool)
    {
        Host.PressAtScreen(ScreenOf(tool));
        Host.Step();
    }

    /// <summary>
    /// Goes to where the object is at the time of the call and does not follow it afterwards. The
    /// finger jumps there in one step, so a path that must cross points in between needs a call for
    /// each. The frame is stepped here because behaviours see the new position only when a frame
    /// runs.
    /// </summary>
    public void MoveFingerTo(SceneObject o)
    {
        Host.MoveToScreen(ScreenOf(o));
        Host.Step();
    }

    /// <summary>
    /// Serves places where no object stands, such as a point above TopLimitCanvas.
    /// </summary>
    public void MoveFingerToCanvas(Vector2 canvas)
    {
        Host.MoveToScreen(CanvasToScreen(canvas));
        Host.Step();
    }

    public void Release()
    {
        // The step lets the tools react to the release before the test reads their state.
        Host.Release();
        Host.Step();
    }

    /// <summary>Canvas units of an object under "Canvas".</summary>
    public Vector3 CanvasPositionOf(SceneObject o) => Canvas.InverseTransformPoint(o.Position);
}

public enum ToolKind { Hold, Taping, Plain }

/// <summary>
/// Kind defaults to Hold, so a name alone gives a tool that works on all targets of the fixture.
/// Configure is called while the scene is being built, after that tool's defaults are set and
/// before the LevelManager exists, so it must not use the fixture's Level.
/// </summary>
public sealed record ToolSetup(string Name, Action<HoldItemOverItem>? Configure = null, ToolKind Kind = ToolKind.Hold);
