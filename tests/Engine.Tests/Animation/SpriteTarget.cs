using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>Stands in for an image: something with a picture for sprite curves to swap; counts the swaps.</summary>
public sealed class SpriteTarget : Component, ISpriteTarget
{
    private string? _sprite = "start";
    public int Writes;

    public string? SpriteName
    {
        get => _sprite;
        set { _sprite = value; Writes++; }
    }
}
