using SmileClinic.Engine.Audio;

namespace SmileClinic.Game.Sound;

/// <summary>
/// The fixed table from sound name to the manager's audio source, with what asking
/// (is it playing?) and stopping (fade out or no effect) do for each name. Each sound is
/// one row; the name lookup is built from the rows once. Names match exactly, and a
/// lookup allocates nothing, so asking every frame is free.
/// </summary>
internal static class SoundTable
{
    internal sealed record Entry(string Name, Func<SoundManager, AudioSource?> Source, bool CanAsk, bool Fades);

    public static readonly IReadOnlyList<Entry> Entries = new Entry[]
    {
        new("ButtonClick", m => m.buttonClick, true, false),
        new("PopupArrive", m => m.popupArrive, true, false),
        new("PopupDepart", m => m.popupDepart, true, false),
        new("SmallParticle", m => m.smallParticle, true, false),
        new("BigParticle", m => m.bigParticle, true, false),
        new("IceMelting", m => m.iceMelting, true, true),
        new("LiquidSuck", m => m.liquidSuck, true, true),
        new("RendgenSound", m => m.rendgenSound, true, false),
        new("LaserSound", m => m.laserSound, true, true),
        new("SpraySound", m => m.spraySound, true, true),
        new("BandageSound", m => m.bandageSound, true, false),
        new("PowderSound", m => m.powderSound, true, true),
        new("PressurePumpSound", m => m.pressurePumpSound, true, false),
        new("DryerSound", m => m.dryerSound, true, true),
        new("FillingSound", m => m.fillingSound, true, true),
        new("StetoscopeSound", m => m.stetoscopeSound, true, true),
        new("BoneMatchedSound", m => m.boneMatchedSound, true, false),
        new("WoundStichedSound", m => m.woundStichedSound, true, true),
        new("SmallClockSound", m => m.smallClockSound, true, true),
        new("CharacterSelected", m => m.characterSelected, true, true),
        new("CameraSound", m => m.cameraSound, false, false),            // never reported playing
        new("CremeSound", m => m.cremeTubeSound, true, true),
        new("SpongeSound", m => m.spongeSound, true, true),
        new("GlassSound", m => m.glassSound, true, true),
        new("SnowShowelSound", m => m.snowShowelSound, true, true),
        new("IceHammerSound", m => m.iceHammerSound, true, true),
        new("ElectroshockSound", m => m.electroshockSound, true, true),
        new("ThermometerSound", m => m.thermometerSound, true, true),
        new("BlanketSound", m => m.blanketSound, true, true),
        new("ScissorsSound", m => m.scissorsSound, true, true),
        new("DressingSound", m => m.dressingSound, true, true),
        new("SyrupSound", m => m.syrupSound, true, true),
        new("FruitInBlenderSound", m => m.fruitInBlenderSound, true, true),
        new("WrongFruitBlenderedSound", m => m.wrongFruitBlenderedSound, true, true),
        new("Music", m => m.menuMusic, true, false),
    };

    // A plain dictionary: a frozen one would load a library of its own for forty-odd names.
    private static readonly Dictionary<string, Entry> s_byName = Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    public static Entry? Find(string? name) => name is null ? null : s_byName.GetValueOrDefault(name);

    public static AudioSource? Lookup(SoundManager manager, string name) => Find(name)?.Source(manager);
}
