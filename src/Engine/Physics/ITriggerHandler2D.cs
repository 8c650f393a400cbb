namespace SmileClinic.Engine.Physics;

/// <summary>
/// A behaviour that hears about overlaps of the trigger areas on its object: begin, each
/// fixed step while they stay, and end. Both objects of an overlap hear about it. A
/// behaviour writes only the callbacks it needs.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
