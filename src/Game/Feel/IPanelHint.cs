using System.Numerics;

namespace SmileClinic.Game.Feel;

/// <summary>
/// A mini-game panel that can show a stuck child its next move: the way the finger goes,
/// pressed from the first point to the last (a star path, a piece to its slot).
/// </summary>
public interface IPanelHint
{
    /// <summary>Writes the way in world positions into <paramref name="way"/> and returns how many points it has; 0 when there is nothing to show.</summary>
    int NextMove(Span<Vector3> way);

    /// <summary>The game is won: what is left is to close its panel.</summary>
    bool IsDone { get; }
}
