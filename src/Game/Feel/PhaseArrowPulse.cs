using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Feel;

/// <summary>
/// The next-phase arrow stays calm while its phase has work left and pulses, with a glow
/// behind it, once the phase on screen is finished. It moves only its picture and glow, so
/// the button's own press squash on the arrow object is never fought.
/// </summary>
public sealed class PhaseArrowPulse : Behaviour
{
    public SceneObject? picture;
    public Image? glow;
    public float rate = 1.6f;
    public float grow = 0.14f;

    [RuntimeState] private float _time;
    [RuntimeState] private bool _pulsing;

    public bool IsPulsing => _pulsing;

    protected override void OnEnable()
    {
        _time = 0f;
        Calm();
    }

    protected override void Update()
    {
        var level = LevelManager.levelManager;
        var finished = level is not null && level.IsAlive() && level.CheckIfPhaseIsFinished();
        if (!finished)
        {
            if (_pulsing) Calm();
            return;
        }
        _pulsing = true;
        _time += Runtime!.Time.UnscaledDeltaTime;
        var wave = 0.5f - 0.5f * MathF.Cos(_time * rate * 2f * MathF.PI);
        var s = 1f + grow * wave;
        if (picture != null) picture.LocalScale = new Vector3(s, s, 1f);
        if (glow != null)
        {
            var c = glow.Color;
            glow.Color = c with { A = 0.35f + 0.65f * wave };
            glow.SceneObject.LocalScale = new Vector3(1f + 0.3f * wave, 1f + 0.3f * wave, 1f);
        }
    }

    private void Calm()
    {
        _pulsing = false;
        _time = 0f;
        if (picture != null) picture.LocalScale = Vector3.One;
        if (glow != null) glow.Color = glow.Color with { A = 0f };
    }
}
