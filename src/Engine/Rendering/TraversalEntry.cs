using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>One active object in draw order, with what its ancestors hand down to it.</summary>
internal struct TraversalEntry
{
    public SceneObject Object;
    public int Order;
    public int Sequence;
    public float Opacity;
    public int ClipIndex;
    /// <summary>False below a group that lets hits pass through.</summary>
    public bool BlocksRaycasts;
}
