using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Game.Tools;

/// <summary>Pressing this object hides another one (a plaster peeled off, a cover lifted).</summary>
#pragma warning disable CS8981 // the content names the behaviour so
public sealed class colasf : Behaviour, IPointerHandler
{
    public static int count;

    public SceneObject? plas;
    public bool isPlas;

    protected override void Start() => count = 0;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (isPlas && plas != null) plas.SetActive(false);
    }
}
#pragma warning restore CS8981
