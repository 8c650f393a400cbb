using System.Numerics;
using SmileClinic.Engine.UI;

namespace SmileClinic.Desktop.Monkey;

/// <summary>A button a tap at <see cref="Screen"/> (window pixels, y up) would press right now.</summary>
internal readonly record struct NavigationTarget(Button Button, Vector2 Screen);
