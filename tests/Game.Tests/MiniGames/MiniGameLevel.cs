using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.MiniGames;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.MiniGames;

/// <summary>
/// A small level for one mini-game: tool 0 opens the panel when it touches the first of its
/// targets, tool 1 is a bystander in the same tray, a sound manager answers which sounds play.
/// The panel covers the screen and takes presses; the game's objects are built by the caller.
/// </summary>
public sealed class MiniGameLevel
{
    public static readonly AnimatorController Popup = LevelFixture.Controller("Popup", "Idle").AddParameter("IsOpen");

    public MiniGameLevel(Action<Scene, MiniGameLevel> buildPanel, int targets = 1, int phases = 1, Action<HoldItemOverItem>? opener = null, bool partOfPhase = true)
    {
        var xml = phases == 1
            ? LevelFixture.OnePhaseLevel(0, 1)
            : LevelFixture.Levels(("1", phases, string.Join(",", Enumerable.Repeat("1", phases)), Enumerable.Range(0, phases).ToArray()));
        F = new LevelFixture(xml, new[]
        {
            new ToolSetup("Opener", t =>
            {
                t.targetItemsCountMin = t.targetItemsCountMax = targets;
                t.justDragToAppropriatePlace = true;
                t.opensPanel = true;
                t.justOpensPopup = true;
                t.thisItemOpensMiniGame = true;
                // Leaving a target empties the tool's active target: the game must not depend on it.
                t.itemAnimatedWhenOverItem = true;
                t.animationName = "Working";
                opener?.Invoke(t);
            }),
            new ToolSetup("Bystander", t =>
            {
                t.allTargetItems.Clear();
                t.allFadeoutImages.Clear();
                t.allIndicatorImagesObjectHolders.Clear();
                t.targetItemsCountMin = t.targetItemsCountMax = 0;
            }),
        }, targetCount: Math.Max(1, targets), extra: (scene, fx) =>
        {
            F = fx;
            AddSoundManager(scene);
            Panel = scene.CreateObject("Panel", fx.Canvas);
            Panel.AddComponent<Animator>().Controller = Popup;
            Panel.AddComponent<Game.Menus.Menu>();
            var cover = Panel.AddComponent<Image>();
            cover.RaycastTarget = true;
            Panel.AddComponent<RectTransform>().Size = new Vector2(720, 1280);
            Report = Panel.AddComponent<ItemGame>();
            Report.partOfPhase = partOfPhase;
            CloseButton = scene.CreateObject("Close", Panel);
            CloseButton.LocalPosition = new Vector3(280, 560, 0);
            CloseButton.AddComponent<Image>().RaycastTarget = true;
            CloseButton.AddComponent<RectTransform>().Size = new Vector2(100, 100);
            var close = CloseButton.AddComponent<Button>();
            close.OnClick.Add(new ButtonBinding("Canvas", "ClosePopUpMenu", "Canvas/Panel"));
            FinishedMark = scene.CreateObject("Finished", Panel);
            FinishedMark.SetActive(false);
            buildPanel(scene, this);
            Panel.SetActive(false);
            fx.Tool(0).itemPanel = Panel;
            Buttons = scene.CreateObject("LevelButtons", fx.Canvas);
            fx.Tool(0).buttonsHolder = Buttons;
        });
    }

    public LevelFixture F { get; private set; } = null!;
    public SceneObject Panel { get; private set; } = null!;
    public ItemGame Report { get; private set; } = null!;
    public SceneObject CloseButton { get; private set; } = null!;
    public SceneObject FinishedMark { get; private set; } = null!;
    /// <summary>The level buttons the opening tool hides while it is held.</summary>
    public SceneObject Buttons { get; private set; } = null!;
    public Dictionary<string, AudioSource> Sounds { get; } = new();

    public HoldItemOverItem Tool => F.Tool(0);

    public bool Playing(string sound) => Sounds.TryGetValue(sound, out var s) && s.IsPlaying;

    public void StopSounds()
    {
        foreach (var s in Sounds.Values) s.Stop();
    }

    /// <summary>Drags the opening tool onto target <paramref name="target"/> and lets go; the panel opens.</summary>
    public void OpenWithTool(int target = 0, float holdSeconds = 0f)
    {
        F.Grab(F.Tools[0]);
        F.MoveFingerTo(F.Targets[target]);
        F.Host.Step(2);
        F.Host.StepSeconds(holdSeconds);
        F.Release();
        F.Host.Step();
    }

    public void ClosePanel()
    {
        F.Host.TapScreen(F.ScreenOf(CloseButton));
        F.Host.Step(3);
    }

    /// <summary>Whether every tool of the tray can be picked up and follows the finger.</summary>
    public bool TrayDraggable() => F.Tools.All(t => t.GetComponent<Game.Level.ItemDragScript>()!.Enabled);

    public int Completed => F.Level.phaseQuestsCompleted[F.Level.currentPhase];

    private void AddSoundManager(Scene scene)
    {
        var holder = scene.CreateObject("SoundManager");
        var manager = holder.AddComponent<SoundManager>();
        foreach (var field in typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioSource)))
        {
            var source = scene.CreateObject(field.Name, holder).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = new AudioClip(field.Name, 100, new float[1000]);
            field.SetValue(manager, source);
            var name = SoundTableName(field.Name);
            if (name is not null) Sounds[name] = source;
        }
    }

    /// <summary>The sound name a manager field plays ("boneMatchedSound" plays "BoneMatchedSound").</summary>
    private static string? SoundTableName(string field) =>
        field == "menuMusic" ? "Music" : char.ToUpperInvariant(field[0]) + field[1..];
}
