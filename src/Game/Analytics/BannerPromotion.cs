using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Analytics;

/// <summary>
/// The in-game banner for the maker's other games: a new picture every 2 s while shown, and a
/// tap leads (past the grown-up check) to the store page of the game on show. The picture
/// index is shared by every banner of the run, so it is wrapped to this banner's own list.
/// </summary>
public sealed class BannerPromotion : Behaviour
{
    public Sprite?[] promoSprites = Array.Empty<Sprite?>();
    public string[] GameLinks = Array.Empty<string>();

    public static int i = -1;

    protected override void OnEnable() => ChnageImage();

    protected override void OnDisable()
    {
        CancelInvoke(nameof(ChnageImage));
        Runtime?.Log.Info(" Cancel : " + i);
    }

    public void ChnageImage()
    {
        var count = promoSprites.Length;
        if (count == 0) return;
        i++;
        // Another banner may have moved the shared index past this banner's shorter list.
        if (i >= count || i < 0) i = 0;
        if (SceneObject.GetComponent<Image>() is { } image) image.Sprite = promoSprites[i];
        Invoke(nameof(ChnageImage), 2f);
        Runtime!.Log.Info(" ChnageImage : " + i);
    }

    public void GoToLink()
    {
        if (i < 0 || i >= GameLinks.Length || string.IsNullOrEmpty(GameLinks[i]))
        {
            Runtime!.Log.Warning($"Promotion banner: no store link for picture {i}");
            return;
        }
        ExternalLink.Open(Runtime!, "market://details?id=" + GameLinks[i]);
    }
}
