namespace SmileClinic.Engine.UI;

/// <summary>How a grid decides its column or row count.</summary>
public enum GridConstraint : byte
{
    /// <summary>As many cells as fit in the grid's rect along the start axis.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
