using SmileClinic.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Looks up, on a worker, the art a scene or prefab file names in its components' sprite fields,
/// so that the load finds each picture's size known (a first look reads the SVG's root element).
/// Only the catalog of SVG art is asked, which is safe on any thread; the load itself still
/// looks every name up and reports what is missing or unreadable, as it always did.
/// </summary>
internal static class ArtAhead
{
    public static void LookUp(YamlNode root, DataServices services)
    {
        if (services.Sprites is not SvgSpriteCatalog sprites) return;
        foreach (var map in YamlFile.Mappings(root))
            foreach (var (key, value) in map.Children)
            {
                // A component's fields: "- Image: { Sprite: ui/play }", in an object's
                // list or under an override's object path.
                if (key is YamlScalarNode { Value: { } name } && value is YamlMappingNode fields && services.Components.Find(name) is { } type)
                    LookUpFields(type, fields, sprites);
            }
    }

    private static void LookUpFields(Type type, YamlMappingNode fields, SvgSpriteCatalog sprites)
    {
        foreach (var (key, value) in fields.Children)
        {
            if (key is not YamlScalarNode { Value: { } field } || DataMember.Find(type, field) is not { } member) continue;
            if (member.Type == typeof(Sprite)) LookUp(value, sprites);
            else if ((member.Type == typeof(Sprite[]) || member.Type == typeof(List<Sprite>)) && value is YamlSequenceNode list)
                foreach (var item in list.Children) LookUp(item, sprites);
        }
    }

    private static void LookUp(YamlNode value, SvgSpriteCatalog sprites)
    {
        if (value is not YamlScalarNode { Value: { Length: > 0 } art }) return;
        try { sprites.Find(art); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
    }
}
