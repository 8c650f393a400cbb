namespace SmileClinic.Game.Tools;

/// <summary>
/// A behaviour that makes its object a tool the player can pick up: the drag behaviour
/// only follows the finger on objects that carry one. The hold-over-target, tapping, side
/// and sticker tools and the potion and bone pieces of the mini-games are such tools.
/// </summary>
public interface IDragTool
{
}
