using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// A click detector: gives its object a trigger area when it is activated (if it has none,
/// sized to its picture) and, when pressed, calls <see cref="SendMessageToTraget"/> on
/// <see cref="TragetObject"/>. A target in another scene (the persistent pause-panel holder)
/// cannot be referenced from a scene file, so <see cref="TragetName"/> names it instead and
/// it is looked up at the press.
/// </summary>
public sealed class ClickedDetactorAds : Behaviour, IPointerHandler
{
    public SceneObject? TragetObject;
    public string TragetName = "";
    public string SendMessageToTraget = "";

    protected override void OnEnable()
    {
        if (SceneObject.GetComponent<Collider2D>() is not null) return;
        var box = SceneObject.AddComponent<BoxCollider2D>();
        if (SceneObject.GetComponent<RectTransform>() is { } rect) box.Size = new System.Numerics.Vector2(rect.Width, rect.Height);
        else if (SceneObject.GetComponent<Image>() is { Sprite: { } sprite }) box.Size = new System.Numerics.Vector2(sprite.Width, sprite.Height);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (string.IsNullOrEmpty(SendMessageToTraget)) return;
        var target = TragetObject;
        if (target == null && TragetName.Length > 0) target = FindAnywhere(TragetName);
        if (target == null) return;
        target.SendMessage(SendMessageToTraget);
    }

    // Inactive objects too: the pause panel is found while it is still hidden.
    private SceneObject? FindAnywhere(string path)
    {
        var runtime = Runtime!;
        foreach (var scene in runtime.LoadedScenes())
            if (scene.FindPath(path) is { } found) return found;
        return null;
    }
}
