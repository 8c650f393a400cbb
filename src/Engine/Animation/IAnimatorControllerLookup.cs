namespace SmileClinic.Engine.Animation;

/// <summary>
/// Finds an animation controller by name. The loader only needs to assign the
/// result to a field whose type accepts it, so the lookup hands back a plain object.
/// </summary>
public interface IAnimatorControllerLookup
{
    object? Find(string name);

    /// <summary>True when a controller of that name has a file that could not be read (already logged).</summary>
    bool FailedToLoad(string name) => false;
}
