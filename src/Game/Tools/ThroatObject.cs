using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Game.Tools;

/// <summary>Something in the throat that reacts to tools only while the light spot is on it: the light switches its inner area on and off.</summary>
public sealed class ThroatObject : Behaviour, ITriggerHandler2D
{
    public const string LightName = "BlacknessHolder";

    public void OnTriggerEnter2D(Collider2D other) => SetInnerArea(other, true);

    public void OnTriggerExit2D(Collider2D other) => SetInnerArea(other, false);

    private void SetInnerArea(Collider2D other, bool on)
    {
        if (other.SceneObject.Name != LightName || SceneObject.ChildCount == 0) return;
        if (SceneObject.GetChild(0).GetComponent<BoxCollider2D>() is { } inner) inner.Enabled = on;
    }
}
