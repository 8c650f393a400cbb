using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Desktop.Fixtures;

/// <summary>
/// A rectangle of a test scene, in the object's local units: a colour, or art tinted
/// by the colour, and an optional text on top. Drawn by <see cref="FixtureDrawSource"/>.
/// </summary>
internal sealed class FixtureRect : Behaviour
{
    public Vector2 size = new(100, 100);
    public Color color = Color.White;
    public string? art;
    public string? text;
    public float fontSize = 40f;
    public Color textColor = Color.Black;
}
