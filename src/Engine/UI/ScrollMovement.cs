namespace SmileClinic.Engine.UI;

/// <summary>What a scroll view does when its content is pulled past the edge.</summary>
public enum ScrollMovement : byte
{
    /// <summary>Stretches with resistance and springs back.</summary>
    Elastic,
    /// <summary>Stops at the edge.</summary>
    Clamped,
    /// <summary>No edge at all.</summary>
    Unrestricted,
}
