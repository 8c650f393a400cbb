using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Tools;

/// <summary>
/// Swaps one sprite sheet for another of the same layout in the images below its object (a
/// patient in other clothes). A sheet named "N" is the art "N/0", "N/1", ... in that order.
/// </summary>
public sealed class TestisZaMenjanjePrefabova : Behaviour
{
    /// <summary>A sheet holds at most this many sprites; the search stops there.</summary>
    private const int MaxSheetSprites = 256;

    public string testisOriginal = "";
    public string testisNova = "";
    [RuntimeState] public Sprite[] sprajtoviOriginal = Array.Empty<Sprite>();
    [RuntimeState] public Sprite[] sprajtoviNova = Array.Empty<Sprite>();

    protected override void Awake()
    {
        sprajtoviOriginal = LoadSheet(testisOriginal);
        sprajtoviNova = LoadSheet(testisNova);
        SetujSprajt(SceneObject);
    }

    /// <summary>Every image below <paramref name="obj"/> showing sprite k of the first sheet shows sprite k of the second.</summary>
    public void SetujSprajt(SceneObject? obj)
    {
        if (obj == null) return;
        if (obj.GetComponent<Image>() is { Sprite: { } sprite } image)
        {
            var k = Array.IndexOf(sprajtoviOriginal, sprite);
            if (k >= 0 && k < sprajtoviNova.Length) image.Sprite = sprajtoviNova[k];
        }
        foreach (var child in obj.Children) SetujSprajt(child);
    }

    private Sprite[] LoadSheet(string sheet)
    {
        if (string.IsNullOrEmpty(sheet)) return Array.Empty<Sprite>();
        var catalog = Runtime!.Content.Get<ISpriteCatalog>();
        if (catalog is null) return Array.Empty<Sprite>();
        var sprites = new List<Sprite>();
        try
        {
            for (var k = 0; k < MaxSheetSprites && catalog.Find($"{sheet}/{k}") is { } sprite; k++) sprites.Add(sprite);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"{SceneObject.Path}: the sprite sheet '{sheet}' could not be read ({e.Message})");
        }
        return sprites.ToArray();
    }
}
