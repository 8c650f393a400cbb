using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Feel;

/// <summary>
/// Makes the patient figure feel alive. It sits on the patient holder and moves only the
/// figure's root (the level places the root once; the figure's own animations move the parts
/// below it), so nothing here fights a rule of the level:
/// - it breathes while nothing else happens;
/// - it stretches up with an "aah" the moment the open-mouth button is pressed (<see cref="Aaah"/>);
/// - a tap on it brings a giggle and a wiggle;
/// - while a tool works on it, it braces (a flinch and a tremble) or, for the soothing tools
///   named in <see cref="reliefTools"/>, sways with a sigh;
/// - a finished phase brings a happy hop, the end of the treatment a little dance with a wave
///   of the forearm (only then: before the end the wounds on the forearm need it straight).
/// Each reaction has its own sound, played on its own source so none of the game's named
/// sounds is cut off. Nothing allocates per frame.
/// </summary>
public sealed class PatientLife : Behaviour
{
    public enum Mood { Calm, Aaah, Giggle, Effort, Relief, Happy, Dance }

    public List<string> reliefTools = new();
    public AudioSource? aahSound;
    public AudioSource? giggleSound;
    public AudioSource? effortSound;
    public AudioSource? sighSound;
    public AudioSource? happySound;
    public AudioSource? danceSound;

    /// <summary>How long a reaction lasts before the patient is calm again (the dance goes on, gentler).</summary>
    private const float AaahSeconds = 1.1f, GiggleSeconds = 0.8f, HappySeconds = 1.0f, DanceSeconds = 3.2f;

    /// <summary>Work on a target counts as going on this long after its countdown last moved.</summary>
    private const float WorkGraceSeconds = 0.15f;

    [RuntimeState] private SceneObject? _figure;
    [RuntimeState] private SceneObject? _injuries;
    [RuntimeState] private SceneObject? _elbow;
    [RuntimeState] private float _elbowBend;
    [RuntimeState] private Vector3 _injuriesRest;
    [RuntimeState] private Vector3 _restPosition, _restScale;
    [RuntimeState] private Mood _mood;
    [RuntimeState] private float _moodTime;
    [RuntimeState] private float _time;
    [RuntimeState] private float _lastWorkLeft = -1f;
    [RuntimeState] private float _sinceWork = 99f;
    [RuntimeState] private bool _phaseWasFinished;
    [RuntimeState] private bool _ended;

    public Mood CurrentMood => _mood;

    /// <summary>Bound to the open-mouth button: the answer comes at once, before the level's zoom.</summary>
    public void Aaah() => Feel(Mood.Aaah, aahSound);

    protected override void Update()
    {
        var runtime = Runtime;
        var level = LevelManager.levelManager;
        if (runtime is null || level is null || !level.IsAlive()) return;
        if (!FindFigure(level)) return;
        var dt = runtime.Time.DeltaTime;
        _time += dt;
        _moodTime += dt;

        Notice(runtime, level, dt);
        Pose();
    }

    /// <summary>The hand's own animator holds the elbow straight; the dance's wave goes on top of it.</summary>
    protected override void LateUpdate()
    {
        if (_mood == Mood.Dance && _elbow is not null && _elbow.IsAlive())
            _elbow.LocalEulerAngles = new Vector3(0f, 0f, _elbowBend);
    }

    private bool FindFigure(LevelManager level)
    {
        if (_figure is not null && _figure.IsAlive()) return true;
        var animator = level.characterAnimator;
        if (animator is null || !animator.IsAlive() || animator.SceneObject.Parent is not { } root) return false;
        _figure = root;
        _restPosition = root.LocalPosition;
        _restScale = root.LocalScale;
        _injuries = level.injuriesHolder;
        _elbow = root.FindDescendant("Elbow");
        if (_injuries is not null) _injuriesRest = _injuries.LocalPosition;
        return true;
    }

    /// <summary>What happened this frame, strongest first: the end, a finished phase, a tap, a tool at work.</summary>
    private void Notice(Runtime runtime, LevelManager level, float dt)
    {
        if (!_ended && level.nextPatientButton != null && level.nextPatientButton.ActiveInHierarchy)
        {
            _ended = true;
            Feel(Mood.Dance, danceSound);
            return;
        }
        var finished = level.CheckIfPhaseIsFinished();
        if (finished && !_phaseWasFinished && !_ended) Feel(Mood.Happy, happySound);
        _phaseWasFinished = finished;

        var input = runtime.Input;
        if (input.PointerDown && input.Pointer.PressHit is { } hit && hit.IsChildOf(SceneObject) && !AnyToolHeld(level)
            && _mood is Mood.Calm or Mood.Giggle or Mood.Dance)
            Feel(Mood.Giggle, giggleSound);

        var working = WorkingTool(level, dt);
        if (working is not null)
        {
            var soothing = reliefTools.Contains(working.Name);
            var mood = soothing ? Mood.Relief : Mood.Effort;
            if (_mood != mood && _mood is not (Mood.Happy or Mood.Dance or Mood.Aaah)) Feel(mood, soothing ? sighSound : effortSound);
        }
        else if (_mood is Mood.Effort or Mood.Relief) Calm();

        if (_mood == Mood.Aaah && _moodTime > AaahSeconds) Calm();
        else if (_mood == Mood.Giggle && _moodTime > GiggleSeconds) Calm();
        else if (_mood == Mood.Happy && _moodTime > HappySeconds) Calm();
    }

    private static bool AnyToolHeld(LevelManager level)
    {
        var row = level.innerItemsHolder;
        if (row == null) return false;
        var children = row.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<ItemDragScript>() is { isHoldingItem: true }) return true;
        return false;
    }

    /// <summary>
    /// The tool whose targets' countdowns went down since the last frame (work is under way),
    /// kept for a moment so that the frames between physics steps do not flicker.
    /// </summary>
    [RuntimeState] private SceneObject? _workingTool;

    private SceneObject? WorkingTool(LevelManager level, float dt)
    {
        var row = level.innerItemsHolder;
        if (row == null) return null;
        var total = 0f;
        SceneObject? held = null;
        var children = row.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var tool = children[i];
            if (tool.GetComponent<HoldItemOverItem>() is not { } hold) continue;
            var left = hold.progressTimeByItem;
            for (var k = 0; k < left.Count; k++) total += Math.Max(0f, left[k]);
            if (tool.GetComponent<ItemDragScript>() is { isHoldingItem: true }) held = tool;
        }
        if (_lastWorkLeft >= 0f && total < _lastWorkLeft - 1e-5f)
        {
            _sinceWork = 0f;
            _workingTool = held;
        }
        else _sinceWork += dt;
        _lastWorkLeft = total;
        return _sinceWork <= WorkGraceSeconds ? _workingTool : null;
    }

    private void Feel(Mood mood, AudioSource? sound)
    {
        _mood = mood;
        _moodTime = 0f;
        if (sound != null && SoundManager.soundOn == 1 && sound.IsActiveAndEnabled) sound.Play();
    }

    private void Calm()
    {
        _mood = _ended ? Mood.Dance : Mood.Calm;
        _moodTime = _ended ? DanceSeconds : 0f;
    }

    /// <summary>The figure root's pose for the mood: offsets from its resting place.</summary>
    private void Pose()
    {
        var t = _moodTime;
        var breathe = MathF.Sin(_time * 2f * MathF.PI / 2.8f);
        float sx = 1f + 0.006f * breathe, sy = 1f + 0.014f * breathe, dy = 0f, rot = 0f;
        switch (_mood)
        {
            case Mood.Aaah:
                {
                    // Up on the toes, a breath in, and down again as the zoom starts.
                    var k = MathF.Sin(Math.Clamp(t / AaahSeconds, 0f, 1f) * MathF.PI);
                    sy += 0.07f * k;
                    sx -= 0.035f * k;
                    dy += 14f * k;
                    break;
                }
            case Mood.Giggle:
                {
                    var fade = 1f - t / GiggleSeconds;
                    rot = 7f * fade * MathF.Sin(t * 2f * MathF.PI * 4f);
                    sy += 0.03f * fade * MathF.Abs(MathF.Sin(t * 2f * MathF.PI * 4f));
                    break;
                }
            case Mood.Effort:
                {
                    // A flinch back at once, then a small brave tremble.
                    var flinch = MathF.Exp(-t * 10f);
                    sx -= 0.02f * flinch;
                    sy -= 0.025f * flinch;
                    rot = 0.9f * MathF.Sin(_time * 2f * MathF.PI * 11f) - 2f * flinch;
                    break;
                }
            case Mood.Relief:
                rot = 2.5f * MathF.Sin(_time * 2f * MathF.PI * 0.6f);
                sy += 0.02f * MathF.Sin(_time * 2f * MathF.PI * 0.6f);
                break;
            case Mood.Happy:
                {
                    // Two little hops.
                    var hop = MathF.Abs(MathF.Sin(Math.Clamp(t / HappySeconds, 0f, 1f) * 2f * MathF.PI));
                    dy += 26f * hop;
                    sy += 0.04f * hop;
                    sx -= 0.02f * hop;
                    break;
                }
            case Mood.Dance:
                {
                    // A bouncy sway to the beat, calmer once the first bars are over.
                    var strength = t < DanceSeconds ? 1f : 0.35f;
                    var beat = _time * 2f * MathF.PI * 1.1f;
                    rot = 8f * strength * MathF.Sin(beat);
                    dy += 18f * strength * MathF.Abs(MathF.Sin(beat * 2f));
                    sy += 0.03f * strength * MathF.Abs(MathF.Sin(beat * 2f));
                    _elbowBend = 20f + 18f * strength * MathF.Sin(beat * 2f);
                    break;
                }
        }
        var figure = _figure!;
        figure.LocalPosition = _restPosition + new Vector3(0f, dy, 0f);
        figure.LocalScale = new Vector3(_restScale.X * sx, _restScale.Y * sy, _restScale.Z);
        figure.LocalEulerAngles = new Vector3(0f, 0f, rot);

        // The treatment areas lie over the figure but are not part of it: they get the same
        // motion about the figure's pivot, so plaque and wounds stay on the teeth and the arm.
        if (_injuries is not null && _injuries.IsAlive())
        {
            var radians = rot * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(radians);
            var px = _restPosition.X * sx;
            var py = _restPosition.Y * sy;
            var turned = new Vector3(px * cos - py * sin, px * sin + py * cos, 0f);
            _injuries.LocalPosition = _injuriesRest + _restPosition + new Vector3(0f, dy, 0f) - turned;
            _injuries.LocalScale = new Vector3(sx, sy, 1f);
            _injuries.LocalEulerAngles = new Vector3(0f, 0f, rot);
        }
    }
}
