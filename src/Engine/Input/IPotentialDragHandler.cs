namespace SmileClinic.Engine.Input;

/// <summary>
/// Told at the press that a drag may follow, before the drag threshold is crossed
/// (a scroll view stops its coasting so a tap on a moving list holds it still).
/// </summary>
public interface IPotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData pointer);
}
