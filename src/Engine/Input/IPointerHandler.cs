namespace SmileClinic.Engine.Input;

/// <summary>
/// A behaviour that takes presses: the press goes to the topmost hit target (or the nearest
/// ancestor with a handler), the release to whoever got the press, and the click when the
/// release lands on that same object and no drag took over. A behaviour writes only the
/// callbacks it needs.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData pointer) { }
    void OnPointerUp(PointerEventData pointer) { }
    void OnPointerClick(PointerEventData pointer) { }
}
