namespace SmileClinic.Engine.Core;

/// <summary>
/// The catalogs a runtime's loaded content provides (sound clips, sprites, prefabs,
/// animation controllers), each filed under the interface its users look it up by.
/// The folder that uses a catalog defines its interface, so the object model needs to
/// know none of them; a catalog nobody filed reads as missing.
/// </summary>
public sealed class ContentSet
{
    private readonly Dictionary<Type, object> _catalogs = new();

    public void Set<T>(T catalog) where T : class => _catalogs[typeof(T)] = catalog;

    public T? Get<T>() where T : class => _catalogs.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
