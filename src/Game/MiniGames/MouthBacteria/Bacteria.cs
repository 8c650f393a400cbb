using System.Globalization;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.MouthBacteria;

/// <summary>
/// A germ in the mouth. It can be squashed with a tap only while the light spot is on it;
/// each germ counts once, and the game stops counting when it has enough.
/// </summary>
public sealed class Bacteria : Behaviour, IPointerHandler, ITriggerHandler2D
{
    public const string LightName = ThroatObject.LightName;

    [RuntimeState] public bool alreadySquashed;
    [RuntimeState] public bool visible;

    protected override void Awake() => alreadySquashed = false;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (visible) BacteriaClicked();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Name == LightName) visible = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.SceneObject.Name == LightName) visible = false;
    }

    public void BacteriaClicked()
    {
        var manager = MouthBacteriaItemGameManager.gameManager;
        // Without the game there is nothing to count the germ for.
        if (alreadySquashed || manager == null) return;
        if (MouthBacteriaItemGameManager.points >= manager.pointsForLevelComplete) return;

        alreadySquashed = true;
        MouthBacteriaItemGameManager.points += 1f;
        if (SceneObject.ChildCount > 0) SceneObject.GetChild(0).GetComponent<Animator>()?.Play("ExplosionAnimation");
        SoundManager.PlaySound("BoneMatchedSound");
        if (manager.bacteriasNumberHolder != null)
            manager.bacteriasNumberHolder.Value = (manager.pointsForLevelComplete - MouthBacteriaItemGameManager.points).ToString("0", CultureInfo.InvariantCulture);
        if (MouthBacteriaItemGameManager.points == manager.pointsForLevelComplete) manager.GameCompleted();
    }
}
