using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The grown-up check before a link leaves the game. It asks for something a child who cannot
/// read yet will not do by chance: hold a button for three seconds, then tap the number that
/// is named in words among four numbers. Only then does the platform opener get the address;
/// a wrong number, the close button or the back key drop it. One persistent instance serves
/// every scene and follows the camera, so it shows over the pause panel too.
/// </summary>
public sealed class ParentalGate : Behaviour
{
    private static readonly string[] s_words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    public SceneObject? panel;
    public SceneObject? holdButton;
    public Image? holdFill;
    public SceneObject? question;
    public Text? questionText;
    public Text?[] answers = Array.Empty<Text?>();
    public float holdSeconds = 3f;

    [RuntimeState] private string? _pending;
    [RuntimeState] private float _held;
    [RuntimeState] private int _correctSlot = -1;

    private static ParentalGate? s_instance;

    /// <summary>The address waiting for the check; null when the gate is closed.</summary>
    public string? PendingLink => _pending;

    public bool IsOpen => _pending is not null;

    /// <summary>True from the frame the gate opened until the frame after it closed, so a back key it took does nothing else.</summary>
    public static bool TakesBackKey => Live(Runtime.CurrentOrNull) is { } gate && (gate.IsOpen || gate._closedFrame == Engine.Core.Time.FrameCount);

    // The gate of this run only: a gate left from another engine (tests make many) does not count.
    private static ParentalGate? Live(Runtime? runtime) =>
        s_instance != null && runtime is not null && ReferenceEquals(s_instance.Runtime, runtime) ? s_instance : null;

    [RuntimeState] private int _closedFrame = -1;

    protected override void Awake()
    {
        s_instance = this;
        Runtime!.DontDestroyOnLoad(SceneObject);
        if (panel != null) panel.SetActive(false);
    }

    public static void ResetForNewRun() => s_instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Shows the check for <paramref name="url"/>; with no gate in the game, nothing opens.</summary>
    public static void Ask(Runtime runtime, string url)
    {
        if (Live(runtime) is not { } gate)
        {
            runtime.Log.Warning($"Link not opened, there is no grown-up check: {url}");
            return;
        }
        gate.Show(url);
    }

    public void Show(string url)
    {
        _pending = url;
        _held = 0f;
        _correctSlot = -1;
        if (holdFill != null) holdFill.FillAmount = 0f;
        if (question != null) question.SetActive(false);
        if (holdButton != null) holdButton.SetActive(true);
        if (panel != null) panel.SetActive(true);
        Runtime!.Log.Info($"Parental gate asked for {url}");
    }

    protected override void Update()
    {
        if (_pending is null) return;
        var input = Runtime!.Input;
        if (input.GetKeyDown(Engine.Input.GameKey.Back))
        {
            Cancel();
            return;
        }
        if (_correctSlot >= 0 || holdButton == null) return;
        var holding = input.PointerHeld && ReferenceEquals(input.Pointer.PressTarget, holdButton);
        _held = holding ? _held + Engine.Core.Time.UnscaledDeltaTime : 0f;
        if (holdFill != null) holdFill.FillAmount = Math.Clamp(_held / holdSeconds, 0f, 1f);
        if (_held >= holdSeconds) AskForNumber();
    }

    private void AskForNumber()
    {
        var random = Runtime!.Random;
        var slots = Math.Max(1, answers.Length);
        _correctSlot = random.Range(0, slots);
        var correct = random.Range(1, 10);
        Span<bool> used = stackalloc bool[10];
        used[correct] = true;
        for (var i = 0; i < answers.Length; i++)
        {
            var number = correct;
            if (i != _correctSlot)
            {
                do number = random.Range(1, 10); while (used[number]);
                used[number] = true;
            }
            if (answers[i] is { } text) text.Value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (questionText != null) questionText.Value = QuestionFor(correct);
        if (holdButton != null) holdButton.SetActive(false);
        if (question != null) question.SetActive(true);
    }

    /// <summary>The question for a number from 1 to 9, on two lines so it fits the card in any face.</summary>
    public static string QuestionFor(int number) => "Grown-ups, please tap\nthe number " + s_words[number];

    /// <summary>Bound to the four number buttons (0 to 3).</summary>
    public void Answer(int slot)
    {
        if (_pending is not { } url || _correctSlot < 0) return;
        var correct = _correctSlot;
        Close();
        if (slot != correct)
        {
            Runtime!.Log.Info("Parental gate: wrong number, link dropped");
            return;
        }
        Runtime!.Log.Info($"Parental gate passed, opening {url}");
        Runtime.Services.Links.Open(url);
    }

    /// <summary>The close button.</summary>
    public void Cancel()
    {
        if (_pending is null) return;
        Runtime!.Log.Info("Parental gate closed, link dropped");
        Close();
    }

    /// <summary>The number the words name, for scripted play and tests; -1 before the hold is done.</summary>
    public int CorrectSlot => _correctSlot;

    private void Close()
    {
        _pending = null;
        _correctSlot = -1;
        _closedFrame = Engine.Core.Time.FrameCount;
        if (panel != null) panel.SetActive(false);
    }
}
