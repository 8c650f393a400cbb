namespace SmileClinic.Engine.Rendering;

/// <summary>The rect an object covers in its own local units (an interface element's size and pivot).</summary>
public interface IRectArea
{
    RectF Rect { get; }
}
