using System.Numerics;
using System.Text.Json;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>
/// The game's own answer to "where is everything": a `dump` of the live tree, read for
/// object positions in canvas units and for the game's static state.
/// </summary>
public sealed class TreeDump
{
    // The root "Canvas" is scaled so that its 1280 units span the camera's 10 world units.
    private const float CanvasScale = SmileClinic.Engine.Rendering.ScreenInfo.CanvasToWorld;

    private readonly JsonElement _root;

    private TreeDump(JsonElement root) => _root = root;

    public static TreeDump Read(string file)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(file));
        return new TreeDump(doc.RootElement.Clone());
    }

    public string Scene => _root.GetProperty("scene").GetString()!;

    public JsonElement Static(string type, string field) => _root.GetProperty("static").GetProperty(type).GetProperty(field);

    public bool IsActive(string path) => Find(path).GetProperty("active").GetBoolean();

    public bool Has(string path) => TryFind(path) is not null;

    /// <summary>An object's world position as a point of the 720 x 1280 canvas (the camera sits on the canvas's centre line).</summary>
    public Vector2 CanvasPoint(string path)
    {
        var world = World(Find(path));
        var canvas = World(Find("Canvas"));
        return new Vector2((world.X - canvas.X) / CanvasScale, (world.Y - canvas.Y) / CanvasScale);
    }

    /// <summary>The paths of an object's live children that carry a tag.</summary>
    public IReadOnlyList<string> LiveChildrenTagged(string path, string tag) =>
        Find(path).GetProperty("children").EnumerateArray()
            .Where(c => c.GetProperty("tag").GetString() == tag && c.GetProperty("activeInHierarchy").GetBoolean())
            .Select(c => c.GetProperty("path").GetString()!)
            .ToList();

    private static Vector2 World(JsonElement node)
    {
        var p = node.GetProperty("position");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    private JsonElement Find(string path) =>
        TryFind(path) ?? throw new InvalidOperationException($"no object '{path}' in the dump of scene '{Scene}'");

    private JsonElement? TryFind(string path)
    {
        foreach (var root in _root.GetProperty("roots").EnumerateArray())
            if (Find(root, path) is { } found) return found;
        return null;
    }

    private static JsonElement? Find(JsonElement node, string path)
    {
        var own = node.GetProperty("path").GetString()!;
        if (own == path) return node;
        if (!path.StartsWith(own + "/", StringComparison.Ordinal)) return null;
        foreach (var child in node.GetProperty("children").EnumerateArray())
            if (Find(child, path) is { } found) return found;
        return null;
    }
}
