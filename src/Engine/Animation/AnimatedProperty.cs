namespace SmileClinic.Engine.Animation;

/// <summary>What a curve writes on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
    Active,
    Sprite,
    Enabled,
    /// <summary>The opacity of a CanvasGroup: a whole panel or tray fades in and out.</summary>
    GroupAlpha,
}

public static class AnimatedProperties
{
    /// <summary>Parses the names used in controller files: "position.x", "rotation.z", "scale.y", "color.a", "alpha", "active", "sprite", "enabled", "group.alpha".</summary>
    public static bool TryParse(string text, out AnimatedProperty property)
    {
        property = text switch
        {
            "position.x" => AnimatedProperty.PositionX,
            "position.y" => AnimatedProperty.PositionY,
            "position.z" => AnimatedProperty.PositionZ,
            "rotation.x" => AnimatedProperty.RotationX,
            "rotation.y" => AnimatedProperty.RotationY,
            "rotation.z" => AnimatedProperty.RotationZ,
            "scale.x" => AnimatedProperty.ScaleX,
            "scale.y" => AnimatedProperty.ScaleY,
            "scale.z" => AnimatedProperty.ScaleZ,
            "color.r" => AnimatedProperty.ColorR,
            "color.g" => AnimatedProperty.ColorG,
            "color.b" => AnimatedProperty.ColorB,
            "color.a" or "alpha" => AnimatedProperty.ColorA,
            "active" => AnimatedProperty.Active,
            "sprite" => AnimatedProperty.Sprite,
            "enabled" => AnimatedProperty.Enabled,
            "group.alpha" => AnimatedProperty.GroupAlpha,
            _ => (AnimatedProperty)(-1),
        };
        return (int)property >= 0;
    }

    /// <summary>On/off and sprite curves jump from key to key; the rest are interpolated.</summary>
    public static bool IsDiscrete(this AnimatedProperty p) =>
        p is AnimatedProperty.Active or AnimatedProperty.Sprite or AnimatedProperty.Enabled;

    public static bool IsColor(this AnimatedProperty p) => p is >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA;
}
