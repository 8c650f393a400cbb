using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.MagicPotion;

/// <summary>
/// A potion bottle (<see cref="potion"/> true) or a mission picture (false). A bottle is
/// dragged onto the blender, flies to the pouring place, pours its colour in and returns; a
/// mission picture asks for one kind and is ticked off when that kind is poured.
/// </summary>
public sealed class PotionScript : Behaviour, IDragTool, IPointerHandler, ITriggerHandler2D
{
    public const string BlenderName = "BlenderImage";

    /// <summary>Closer than this to the pouring place, in world units, a bottle is put exactly there.</summary>
    private const float PourSnapDistance = 0.05f;
    /// <summary>The depth in front of the camera a pouring bottle is held at.</summary>
    private const float PourDepth = 14f;
    private const float PourApproachRate = 7f;

    public int potionIndex;
    public bool potion;
    [RuntimeState] public bool potionUsed;
    [RuntimeState] public Vector3 startPosition;
    [RuntimeState] public bool holdingThisPotion;
    [RuntimeState] public float startSpeed;
    [RuntimeState] public bool pouring;

    private ItemDragScript? Drag => SceneObject.GetComponent<ItemDragScript>();
    private static MagicPotionManager? Manager => MagicPotionManager.magicPotionManager;

    protected override void Awake()
    {
        // Local, not world: the panel's holder is still scaled by its opening animation when
        // the bottles are created, so a world position taken now would not be home later.
        startPosition = SceneObject.LocalPosition;
        if (Drag is { } drag) startSpeed = drag.draggingSpeed;
        pouring = false;
    }

    protected override void OnEnable()
    {
        var manager = Manager;
        if (manager == null || !manager.firstTimeStarted) return;
        SceneObject.LocalPosition = startPosition;
        if (!potion && potionUsed) SceneObject.GetComponent<Animator>()?.Play("MissionPotionUsed", -1, 1f);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        var manager = Manager;
        var drag = Drag;
        if (potion && manager != null && !manager.pouringSequenceStarted && !manager.makingPotionAutomatically)
        {
            if (drag != null)
            {
                drag.draggingSpeed = manager.potionsDraggingSpeed;
                drag.returningToStartPosition = false;
            }
            holdingThisPotion = true;
            SetArea(true);
            return;
        }
        // Busy, or a mission picture: it stays where it is.
        if (drag != null) drag.draggingSpeed = 0f;
        holdingThisPotion = false;
        SetArea(false);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (potion && !pouring) LetGo();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var manager = Manager;
        if (!potion || other.SceneObject.Name != BlenderName || manager == null || manager.pouringSequenceStarted) return;
        pouring = true;
        SetSpeed(0f);
        SetArea(false);
        StartCoroutine(GoToPouringPositionAndPourCoroutine());
    }

    public void GoToPouringPositionAndPour() => StartCoroutine(GoToPouringPositionAndPourCoroutine());

    /// <summary>Sent by the automatic maker: this bottle goes to the blender as if carried there.</summary>
    internal void PourAutomatically(float speed)
    {
        SetSpeed(speed);
        if (Drag is { } drag) drag.returningToStartPosition = false;
        holdingThisPotion = true;
        SetArea(true);
        StartCoroutine(GoToPouringPositionAndPourCoroutine());
    }

    public IEnumerator<Wait> GoToPouringPositionAndPourCoroutine()
    {
        var manager = Manager;
        if (manager != null)
        {
            manager.SetCloseButtonInteractable(false);
            manager.pouringSequenceStarted = true;
        }
        SetSpeed(0f);

        var place = manager != null ? manager.potionPouringPosition : null;
        while (place != null)
        {
            var goal = place.Position;
            goal.Z = PourDepth;
            if (PlaneDistance(SceneObject.Position, goal) <= PourSnapDistance) SceneObject.Position = goal;
            if (PlaneDistance(SceneObject.Position, goal) < PourSnapDistance) break;
            SceneObject.Position = Vector3.Lerp(SceneObject.Position, goal, PourApproachRate * Time.DeltaTime);
            yield return Wait.Seconds(0.01f);
        }

        var stream = Stream;
        SceneObject.GetComponent<Animator>()?.Play("PotionPour");
        // The stream runs while the bottle is tipped.
        stream?.Play();
        yield return Wait.Seconds(0.34f);

        SoundManager.PlaySound("FruitInBlenderSound");
        if (manager != null) manager.ChangeLiquidColor(stream != null ? stream.StartColor : Color.White);
        yield return Wait.Seconds(0.52f);

        stream?.Stop();
        yield return Wait.Seconds(0.32f);

        if (manager != null) manager.CheckIfPotionIsMission(potionIndex);
        pouring = false;
        LetGo();
        yield return Wait.Seconds(0.33f);

        SceneObject.GetComponent<Animator>()?.Play("PotionAppear");
    }

    /// <summary>The bottle leaves the finger and glides home at its own speed.</summary>
    private void LetGo()
    {
        holdingThisPotion = false;
        SetArea(false);
        var drag = Drag;
        if (drag == null) return;
        drag.isHoldingItem = false;
        drag.returningToStartPosition = true;
        drag.draggingSpeed = startSpeed;
    }

    private ParticleSystem? Stream => SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<ParticleSystem>() : null;

    private void SetSpeed(float speed)
    {
        if (Drag is { } drag) drag.draggingSpeed = speed;
    }

    private void SetArea(bool on)
    {
        if (SceneObject.GetComponent<Collider2D>() is { } area) area.Enabled = on;
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
