namespace SmileClinic.Engine.Input;

/// <summary>
/// A behaviour that follows drags: the nearest object up from the press that has one gets
/// the begin, each move and the end. A behaviour writes only the callbacks it needs.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData pointer) { }
    void OnDrag(PointerEventData pointer) { }
    void OnEndDrag(PointerEventData pointer) { }
}
