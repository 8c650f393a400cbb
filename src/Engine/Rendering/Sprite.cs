using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// A picture by its art name ("tools/toothbrush"), with its native size in canvas
/// units and pivot. A sprite of a sheet names a region of the sheet's picture
/// (normalised, y down from the top-left as in the art file).
/// The backend keeps its own texture handle on the sprite so drawing needs no lookups.
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, float width, float height, Vector2? pivot = null, Sprite? sheet = null, RectF? region = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Sheet = sheet;
        Region = region ?? new RectF(0, 0, 1, 1);
    }

    public string Name { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 Pivot { get; }

    /// <summary>The picture this sprite is cut from, or null when it is a whole picture.</summary>
    public Sprite? Sheet { get; }
    public RectF Region { get; }

    /// <summary>The art file that holds the pixels: the sheet's name for a cut-out.</summary>
    public string ArtName => Sheet?.ArtName ?? Name;

    /// <summary>Backend-owned handle (an atlas slot); the engine never reads it.</summary>
    public int BackendHandle { get; set; } = -1;

    /// <summary>
    /// The picture an animation's sprite key names: looked up in the runtime's art; an empty name
    /// clears it; a name the art does not know keeps <paramref name="current"/>.
    /// </summary>
    public static Sprite? Swap(Core.Runtime? runtime, string? artName, Sprite? current) =>
        string.IsNullOrEmpty(artName) ? null : runtime?.Content.Get<ISpriteCatalog>()?.Find(artName) ?? current;

    public override string ToString() => Name;
}
