using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Data;

/// <summary>What the loader needs from the rest of the program to turn names in files into things.</summary>
public sealed class DataServices
{
    public DataServices(ComponentRegistry components, ISpriteCatalog? sprites = null, Audio.IClipLibrary? audio = null, IAnimatorControllerLookup? controllers = null)
    {
        Components = components;
        Sprites = sprites;
        Audio = audio;
        Controllers = controllers;
    }

    public ComponentRegistry Components { get; }
    public ISpriteCatalog? Sprites { get; }
    public Audio.IClipLibrary? Audio { get; }
    public IAnimatorControllerLookup? Controllers { get; }
}
