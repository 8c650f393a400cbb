namespace SmileClinic.Game.Sound;

using SmileClinic.Engine.Audio;

/// <summary>
/// The fixed table from sound name to the manager's audio source, with what asking
/// (is it playing?) and stopping (fade out or no effect) do for each name.
/// Names match exactly; the lookup is a switch, so it costs nothing per frame.
/// </summary>
internal static class SoundTable
{
    internal readonly record struct Entry(Func<SoundManager, AudioSource?> Source, bool CanAsk, bool Fades);

    private static readonly Entry[] s_entries =
    {
        new(m => m.buttonClick, true, false),            // 0 ButtonClick
        new(m => m.popupArrive, true, false),            // 1 PopupArrive
        new(m => m.popupDepart, true, false),            // 2 PopupDepart
        new(m => m.smallParticle, true, false),          // 3 SmallParticle
        new(m => m.bigParticle, true, false),            // 4 BigParticle
        new(m => m.iceMelting, true, true),              // 5 IceMelting
        new(m => m.liquidSuck, true, true),              // 6 LiquidSuck
        new(m => m.rendgenSound, true, false),           // 7 RendgenSound
        new(m => m.laserSound, true, true),              // 8 LaserSound
        new(m => m.spraySound, true, true),              // 9 SpraySound
        new(m => m.bandageSound, true, false),           // 10 BandageSound
        new(m => m.powderSound, true, true),             // 11 PowderSound
        new(m => m.pressurePumpSound, true, false),      // 12 PressurePumpSound
        new(m => m.dryerSound, true, true),              // 13 DryerSound
        new(m => m.fillingSound, true, true),            // 14 FillingSound
        new(m => m.stetoscopeSound, true, true),         // 15 StetoscopeSound
        new(m => m.boneMatchedSound, true, false),       // 16 BoneMatchedSound
        new(m => m.woundStichedSound, true, true),       // 17 WoundStichedSound
        new(m => m.smallClockSound, true, true),         // 18 SmallClockSound
        new(m => m.characterSelected, true, true),       // 19 CharacterSelected
        new(m => m.cameraSound, false, false),           // 20 CameraSound: never reported playing
        new(m => m.cremeTubeSound, true, true),          // 21 CremeSound
        new(m => m.spongeSound, true, true),             // 22 SpongeSound
        new(m => m.glassSound, true, true),              // 23 GlassSound
        new(m => m.snowShowelSound, true, true),         // 24 SnowShowelSound
        new(m => m.iceHammerSound, true, true),          // 25 IceHammerSound
        new(m => m.electroshockSound, true, true),       // 26 ElectroshockSound
        new(m => m.thermometerSound, true, true),        // 27 ThermometerSound
        new(m => m.blanketSound, true, true),            // 28 BlanketSound
        new(m => m.scissorsSound, true, true),           // 29 ScissorsSound
        new(m => m.dressingSound, true, true),           // 30 DressingSound
        new(m => m.syrupSound, true, true),              // 31 SyrupSound
        new(m => m.fruitInBlenderSound, true, true),     // 32 FruitInBlenderSound
        new(m => m.wrongFruitBlenderedSound, true, true),// 33 WrongFruitBlenderedSound
        new(m => m.menuMusic, true, false),              // 34 Music
    };

    /// <summary>Every name the manager knows, in table order.</summary>
    public static readonly string[] Names =
    {
        "ButtonClick", "PopupArrive", "PopupDepart", "SmallParticle", "BigParticle", "IceMelting", "LiquidSuck",
        "RendgenSound", "LaserSound", "SpraySound", "BandageSound", "PowderSound", "PressurePumpSound", "DryerSound",
        "FillingSound", "StetoscopeSound", "BoneMatchedSound", "WoundStichedSound", "SmallClockSound",
        "CharacterSelected", "CameraSound", "CremeSound", "SpongeSound", "GlassSound", "SnowShowelSound",
        "IceHammerSound", "ElectroshockSound", "ThermometerSound", "BlanketSound", "ScissorsSound", "DressingSound",
        "SyrupSound", "FruitInBlenderSound", "WrongFruitBlenderedSound", "Music",
    };

    public static Entry? Find(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? null : s_entries[i];
    }

    public static AudioSource? Lookup(SoundManager manager, string name) => Find(name)?.Source(manager);

    private static int IndexOf(string name) => name switch
    {
        "ButtonClick" => 0, "PopupArrive" => 1, "PopupDepart" => 2, "SmallParticle" => 3, "BigParticle" => 4,
        "IceMelting" => 5, "LiquidSuck" => 6, "RendgenSound" => 7, "LaserSound" => 8, "SpraySound" => 9,
        "BandageSound" => 10, "PowderSound" => 11, "PressurePumpSound" => 12, "DryerSound" => 13,
        "FillingSound" => 14, "StetoscopeSound" => 15, "BoneMatchedSound" => 16, "WoundStichedSound" => 17,
        "SmallClockSound" => 18, "CharacterSelected" => 19, "CameraSound" => 20, "CremeSound" => 21,
        "SpongeSound" => 22, "GlassSound" => 23, "SnowShowelSound" => 24, "IceHammerSound" => 25,
        "ElectroshockSound" => 26, "ThermometerSound" => 27, "BlanketSound" => 28, "ScissorsSound" => 29,
        "DressingSound" => 30, "SyrupSound" => 31, "FruitInBlenderSound" => 32, "WrongFruitBlenderedSound" => 33,
        "Music" => 34,
        _ => -1,
    };
}
