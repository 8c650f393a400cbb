namespace SmileClinic.Engine.Animation;

/// <summary>A component whose picture "sprite" curves swap, by art name.</summary>
public interface ISpriteTarget
{
    string? SpriteName { get; set; }
}
