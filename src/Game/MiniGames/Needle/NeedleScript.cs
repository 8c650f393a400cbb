using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Game.MiniGames.Needle;

/// <summary>
/// The needle: passing over a thread's start marker and then its end marker makes a stitch,
/// in that direction only; another start marker in between starts that thread instead.
/// </summary>
public sealed class NeedleScript : Behaviour, ITriggerHandler2D
{
    [RuntimeState] public string lastColliderName = "";

    protected override void Awake() => lastColliderName = "";

    public void OnTriggerEnter2D(Collider2D other)
    {
        var marker = other.SceneObject;
        var name = marker.Name;
        if (name is "Collider11" or "Collider21" or "Collider31")
        {
            lastColliderName = name;
            return;
        }
        var startOf = name switch
        {
            "Collider12" => "Collider11",
            "Collider22" => "Collider21",
            "Collider32" => "Collider31",
            _ => null,
        };
        if (startOf is null || startOf != lastColliderName) return;
        var game = NeedleControls.needleControls;
        var thread = marker.Parent;
        if (game != null && thread != null) game.Stitch(thread);
        lastColliderName = "";
    }
}
