
namespace SmileClinic.Engine.Rendering;

/// <summary>Knows no art at all: tests and runs that draw nothing.</summary>
public sealed class EmptySpriteCatalog : ISpriteCatalog
{
    public Sprite? Find(string artName) => null;
}
