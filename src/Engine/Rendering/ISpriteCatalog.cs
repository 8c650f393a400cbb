
namespace SmileClinic.Engine.Rendering;

/// <summary>Turns an art name from a data file ("ui/play") into the sprite the engine draws.</summary>
public interface ISpriteCatalog
{
    /// <summary>The sprite, or null when there is no such art. May throw when the art file is unreadable.</summary>
    Sprite? Find(string artName);
}
