using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Feel;

/// <summary>
/// The patient's eyes: they blink now and then and look at the tool in the child's hand.
/// The figure carries "Character/Eyes" with "EyeL" and "EyeR", each with a "Pupil" and a
/// "Lid" (see the Patient prefab); this sits on the patient holder and finds them once the
/// level has made the figure. While the waiting, sad face is shown the eyes sit where that
/// face has its own. Nothing allocates per frame.
/// </summary>
public sealed class PatientEyes : Behaviour
{
    public float blinkSeconds = 0.13f;
    public float blinkEveryMin = 2.2f;
    public float blinkEveryMax = 4.8f;
    /// <summary>How far a pupil may leave its resting place, in the head's units.</summary>
    public float lookRange = 7f;
    public float lookRate = 10f;
    /// <summary>Where the sad face's eyes are, against the open face's.</summary>
    public Vector3 sadOffset = new(-3f, -6f, 0f);

    [RuntimeState] private SceneObject? _eyes, _sad, _pupilL, _pupilR, _lidL, _lidR;
    [RuntimeState] private Vector3 _eyesRest, _pupilRestL, _pupilRestR;
    [RuntimeState] private float _nextBlink = 1.5f;
    [RuntimeState] private float _blinkLeft;
    [RuntimeState] private SceneObject? _watched;

    /// <summary>The tool the eyes follow this frame, or null.</summary>
    public SceneObject? Watched => _watched;

    public bool IsBlinking => _blinkLeft > 0f;

    protected override void Update()
    {
        var level = LevelManager.levelManager;
        if (level is null || !level.IsAlive() || !Find(level)) return;
        var dt = Runtime!.Time.DeltaTime;

        var sad = _sad.IsAlive() && _sad.ActiveInHierarchy;
        _eyes!.LocalPosition = sad ? _eyesRest + sadOffset : _eyesRest;

        Blink(dt);
        _watched = HeldTool(level);
        Look(_pupilL!, _pupilRestL, dt);
        Look(_pupilR!, _pupilRestR, dt);
    }

    private bool Find(LevelManager level)
    {
        if (_eyes.IsAlive()) return _pupilL.IsAlive() && _pupilR.IsAlive();
        var character = level.characterAnimator;
        if (!character.IsAlive()) return false;
        var eyes = character.SceneObject.FindChild("Eyes");
        var left = eyes?.FindChild("EyeL");
        var right = eyes?.FindChild("EyeR");
        if (eyes is null || left is null || right is null) return false;
        _eyes = eyes;
        _eyesRest = eyes.LocalPosition;
        _sad = character.SceneObject.FindChild("CharacterSad");
        _pupilL = left.FindChild("Pupil");
        _pupilR = right.FindChild("Pupil");
        _lidL = left.FindChild("Lid");
        _lidR = right.FindChild("Lid");
        if (_pupilL is null || _pupilR is null) return false;
        _pupilRestL = _pupilL.LocalPosition;
        _pupilRestR = _pupilR.LocalPosition;
        return true;
    }

    private void Blink(float dt)
    {
        if (_blinkLeft > 0f)
        {
            _blinkLeft -= dt;
            if (_blinkLeft <= 0f) SetLids(false);
            return;
        }
        _nextBlink -= dt;
        if (_nextBlink > 0f) return;
        _blinkLeft = blinkSeconds;
        _nextBlink = Runtime!.Random.Range(blinkEveryMin, blinkEveryMax);
        SetLids(true);
    }

    private void SetLids(bool closed)
    {
        if (_lidL.IsAlive() && _lidL.ActiveSelf != closed) _lidL.SetActive(closed);
        if (_lidR.IsAlive() && _lidR.ActiveSelf != closed) _lidR.SetActive(closed);
    }

    /// <summary>The tray or side tool the child holds.</summary>
    private static SceneObject? HeldTool(LevelManager level)
    {
        var held = HeldAmong(level.innerItemsHolder);
        return held ?? HeldAmong(level.sidetoolsHolder);
    }

    private static SceneObject? HeldAmong(SceneObject? holder)
    {
        if (holder == null) return null;
        var children = holder.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<ItemDragScript>() is { isHoldingItem: true }) return children[i];
        return null;
    }

    /// <summary>
    /// A world point in an object's own plane. In two dimensions: the figure is flat (its z
    /// scale is 0), so its full matrix has no inverse.
    /// </summary>
    private static Vector2 ToLocal2D(SceneObject obj, Vector3 world)
    {
        var m = obj.WorldMatrix;
        var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return Matrix3x2.Invert(flat, out var inverse) ? Vector2.Transform(new Vector2(world.X, world.Y), inverse) : Vector2.Zero;
    }

    private void Look(SceneObject pupil, Vector3 rest, float dt)
    {
        var goal = rest;
        if (_watched is not null && pupil.Parent is { } eye)
        {
            // The tool's place in the eye's own units: the pupil leans that way, more the nearer it is.
            var flat = ToLocal2D(eye, _watched.Position) - new Vector2(rest.X, rest.Y);
            var length = flat.Length();
            if (length > 1e-3f)
            {
                var reach = lookRange * MathF.Min(1f, length / (lookRange * 8f));
                goal = rest + new Vector3(flat / length * reach, 0f);
            }
        }
        var k = 1f - MathF.Exp(-lookRate * dt);
        pupil.LocalPosition = Vector3.Lerp(pupil.LocalPosition, goal, k);
    }
}
