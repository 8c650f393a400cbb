using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.BonePuzzle;

/// <summary>
/// A loose piece of the bone puzzle (<see cref="part"/> true) or the slot it belongs in
/// (false); a piece and its slot share <see cref="boneIndex"/>, and one parent, since their
/// local positions are compared. A held piece that touches its own slot snaps in; one let go
/// anywhere else glides back to where it lay.
/// </summary>
public sealed class BonePartScript : Behaviour, IDragTool, IPointerHandler, ITriggerHandler2D
{
    /// <summary>Closer than this to its slot, in local units, a snapping piece is put exactly there.</summary>
    private const float SnapDistance = 0.02f;
    private const float SnapRate = 15f;
    /// <summary>Closer than this to where it lay, a returning piece stops.</summary>
    private const float HomeDistance = 2f;

    public int boneIndex;
    [RuntimeState] public bool boneMatched;
    [RuntimeState] public Vector3 startPosition;
    [RuntimeState] public bool holdingThisPart;
    public SceneObject? smallImageObject;
    public bool part;

    private Coroutine? _returning;

    protected override void Awake()
    {
        boneMatched = false;
        startPosition = SceneObject.LocalPosition;
        // A loose piece touches slots only while it is in the finger.
        if (part) SetArea(false);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!part || boneMatched) return;
        holdingThisPart = true;
        // A piece picked up again on its way home is the player's again.
        StopCoroutine(_returning);
        _returning = null;
        SetArea(true);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (part && !boneMatched)
        {
            holdingThisPart = false;
            SetArea(false);
            _returning = StartCoroutine(ReturnToStartPositionCoroutine());
            return;
        }
        if (SceneObject.GetComponent<ItemDragScript>() is { } drag) drag.scaleWhenGrabbed = false;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!part || boneMatched) return;
        var slot = other.SceneObject;
        var match = slot.GetComponent<BonePartScript>();
        if (match == null || match.boneIndex != boneIndex || match.part) return;

        StopCoroutine(_returning);
        StartCoroutine(GoToAppropriatePosition(slot.LocalPosition));
        boneMatched = true;
        var drag = SceneObject.GetComponent<ItemDragScript>();
        if (drag != null) drag.draggingSpeed = 0f;
        SetArea(false);
        SceneObject.LocalScale = Vector3.Zero;

        SoundManager.PlaySound("BoneMatchedSound");
        slot.GetComponent<Animator>()?.Play("BonesSuccess");
        if (smallImageObject != null) smallImageObject.SetActive(false);
        var manager = BonePuzzleManager.bonePuzzleManager;
        if (manager != null) manager.UpdateProgressBar();
    }

    public IEnumerator<Wait> GoToAppropriatePosition(Vector3 target)
    {
        var drag = SceneObject.GetComponent<ItemDragScript>();
        if (drag != null) drag.Enabled = false;
        while (true)
        {
            var here = SceneObject.LocalPosition;
            if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y)) <= SnapDistance)
            {
                SceneObject.LocalPosition = target;
                yield break;
            }
            var t = SnapRate * Time.DeltaTime;
            SceneObject.LocalPosition = new Vector3(here.X + (target.X - here.X) * t, here.Y + (target.Y - here.Y) * t, 0f);
            yield return Wait.Seconds(0.02f);
        }
    }

    /// <summary>Glides back at a speed that looks the same on every screen density.</summary>
    public IEnumerator<Wait> ReturnToStartPositionCoroutine()
    {
        var manager = BonePuzzleManager.bonePuzzleManager;
        var speed = (manager != null ? manager.bonePartsReturningSpeed : 0f) * Runtime!.Screen.Dpi / 96f;
        while (Vector3.Distance(SceneObject.LocalPosition, startPosition) >= HomeDistance)
        {
            if (speed <= 0f) yield break;
            SceneObject.LocalPosition = Engine.Mathematics.Mathx.MoveTowards(SceneObject.LocalPosition, startPosition, speed);
            yield return Wait.Seconds(0.01f);
            if (Vector3.Distance(SceneObject.LocalPosition, startPosition) <= HomeDistance) SceneObject.LocalPosition = startPosition;
        }
        _returning = null;
    }

    private void SetArea(bool on)
    {
        var area = SceneObject.GetComponent<Collider2D>();
        if (area != null) area.Enabled = on;
    }
}
