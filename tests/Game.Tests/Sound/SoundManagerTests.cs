/*
 * Checks the sound manager by playing, querying and stopping sounds by name and reading the audio
 * sources behind them. The constructor resets the manager's static state, then loads a scene in
 * which each public AudioSource field of SoundManager gets a source of its own, which Source later
 * finds by reflection. One theory pairs sound names with fields, and a second test holds those
 * pairs against SoundTable. The others cover name matching, restarts, the length of a fade and the
 * stored settings, which are handed over before the scene loads.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Assigned by the scene callback before the constructor returns, so tests can rely on it.
    /// </summary>
    private SoundManager _manager = null!;

    public SoundManagerTests() : this(new MemorySettingsStore()) { }

    /// <summary>
    /// Private because xUnit accepts only one public constructor on a test class; a test that needs
    /// prepared settings calls this one itself.
    /// </summary>
    private SoundManagerTests(ISettingsStore settings)
    {
        // The manager is reached through static members, which outlive a test, so the reset has to
        // come before the new scene creates its own manager.
        SoundManager.ResetForNewRun();
        _host = new HeadlessHost(new PlatformServices { Settings = settings });
        _host.Runtime.SceneManager.AddToBuild("Sounds", scene =>
        {
            var holder = scene.CreateObject("SoundManager");
            _manager = holder.AddComponent<SoundManager>();
            // Walking the fields by reflection means that a new public AudioSource field gets a
            // source without a change here.
            foreach (var field in typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioSource)))
            {
                var source = scene.CreateObject(field.Name, holder).AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                // 1000 samples at 100 a second outlast the waits in these tests, so a source that
                // falls silent was stopped and did not just run out.
                source.Clip = new AudioClip(field.Name, 100, new float[1000]); // ten seconds
                field.SetValue(_manager, source);
            }
        });
        _host.LoadScene("Sounds");
    }

    private AudioSource Source(string field) => (AudioSource)typeof(SoundManager).GetField(field)!.GetValue(_manager)!;

    /// <summary>
    /// Each row holds the name given to the manager, the field of the source it must start, whether
    /// IsSoundPlaying reports it, and whether StopSound ends it. Name and field do not always
    /// agree: "CremeSound" plays cremeTubeSound and "Music" plays menuMusic.
    /// </summary>
    [Theory]
    [InlineData("ButtonClick", "buttonClick", true, false)]
    [InlineData("PopupArrive", "popupArrive", true, false)]
    [InlineData("PopupDepart", "popupDepart", true, false)]
    [InlineData("SmallParticle", "smallParticle", true, false)]
    [InlineData("BigParticle", "bigParticle", true, false)]
    [InlineData("IceMelting", "iceMelting", true, true)]
    [InlineData("LiquidSuck", "liquidSuck", true, true)]
    [InlineData("RendgenSound", "rendgenSound", true, false)]
    [InlineData("LaserSound", "laserSound", true, true)]
    [InlineData("SpraySound", "spraySound", true, true)]
    [InlineData("BandageSound", "bandageSound", true, false)]
    [InlineData("PowderSound", "powderSound", true, true)]
    [InlineData("PressurePumpSound", "pressurePumpSound", true, false)]
    [InlineData("DryerSound", "dryerSound", true, true)]
    [InlineData("FillingSound", "fillingSound", true, true)]
    [InlineData("StetoscopeSound", "stetoscopeSound", true, true)]
    [InlineData("BoneMatchedSound", "boneMatchedSound", true, false)]
    [InlineData("WoundStichedSound", "woundStichedSound", true, true)]
    [InlineData("SmallClockSound", "smallClockSound", true, true)]
    [InlineData("CharacterSelected", "characterSelected", true, true)]
    [InlineData("CameraSound", "cameraSound", false, false)]
    [InlineData("CremeSound", "cremeTubeSound", true, true)]
    [InlineData("SpongeSound", "spongeSound", true, true)]
    [InlineData("GlassSound", "glassSound", true, true)]
    [InlineData("SnowShowelSound", "snowShowelSound", true, true)]
    [InlineData("IceHammerSound", "iceHammerSound", true, true)]
    [InlineData("ElectroshockSound", "electroshockSound", true, true)]
    [InlineData("ThermometerSound", "thermometerSound", true, true)]
    [InlineData("BlanketSound", "blanketSound", true, true)]
    [InlineData("ScissorsSound", "scissorsSound", true, true)]
    [InlineData("DressingSound", "dressingSound", true, true)]
    [InlineData("SyrupSound", "syrupSound", true, true)]
    [InlineData("FruitInBlenderSound", "fruitInBlenderSound", true, true)]
    [InlineData("WrongFruitBlenderedSound", "wrongFruitBlenderedSound", true, true)]
    [InlineData("Music", "menuMusic", true, false)]
    public void Each_name_plays_its_source_and_answers_and_stops_by_the_table(string name, string field, bool asks, bool fades)
    {
        SoundManager.PlaySound(name);
        Assert.True(Source(field).IsPlaying);
        // For "CameraSound" the answer is false even though the source is playing.
        Assert.Equal(asks, SoundManager.IsSoundPlaying(name));

        SoundManager.StopSound(name);
        // A fade from full volume takes 34 frames, so 40 are enough to finish it. A sound that
        // does not fade must still be playing then, and the volume is 1 in both cases.
        _host.Step(40);
        Assert.Equal(!fades, Source(field).IsPlaying);
        Assert.Equal(1f, Source(field).Volume);
    }

    [Fact]
    public void The_cases_above_are_every_sound_the_table_has()
    {
        // The rows are read back from the theory's own attributes; InlineData ignores the method
        // argument of GetData, so null will do, and element 0 is the sound name.
        var cases = typeof(SoundManagerTests).GetMethod(nameof(Each_name_plays_its_source_and_answers_and_stops_by_the_table))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]);
        // Both lists are sorted and compared item by item, so a new table entry needs a row above
        // and a higher count below.
        Assert.Equal(SoundTable.Entries.Select(e => e.Name).Order(), cases.Order());
        Assert.Equal(35, SoundTable.Entries.Select(e => e.Name).Distinct().Count());
    }

    /// <summary>
    /// "Cremesound" differs from a real name only in case, and "CremeTubeSound" follows the field's
    /// name instead of the table's.
    /// </summary>
    [Theory]
    [InlineData("buttonclick")]
    [InlineData("")]
    [InlineData("Cremesound")]
    [InlineData("CremeTubeSound")]
    public void Names_match_exactly_or_not_at_all(string name)
    {
        SoundManager.PlaySound(name);
        Assert.DoesNotContain(_host.Runtime.FindAll<AudioSource>(), s => s.IsPlaying);
        Assert.False(SoundManager.IsSoundPlaying(name));
    }

    [Fact]
    public void Playing_a_playing_sound_restarts_it()
    {
        SoundManager.PlaySound("SpraySound");
        _host.StepSeconds(1f);
        // Read before the second play, because the restart sets the position back to the
        // beginning.
        var later = Source("spraySound").PlaybackTime;
        SoundManager.PlaySound("SpraySound");
        Assert.True(later > 0.9f);
        Assert.True(Source("spraySound").PlaybackTime < 0.05f);
    }

    /// <summary>
    /// The frame counts are the volume divided by 0.03, rounded up: 1.0 gives 33.3, so 34, and 0.5
    /// gives 16.7, so 17. At volume 0 nothing is left to lower, the source has stopped when
    /// StopSound returns, and the loop below never runs.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 34)]
    [InlineData(0.5f, 17)]
    [InlineData(0f, 0)]
    public void A_fade_lowers_by_003_a_frame_then_stops_at_volume_1(float volume, int lowering)
    {
        var source = Source("laserSound");
        SoundManager.PlaySound("LaserSound");
        source.Volume = volume;
        SoundManager.StopSound("LaserSound");
        var frames = 0;
        // The limit of 100 turns a fade that never ends into a failed count instead of a hanging
        // test.
        while (source.IsPlaying && frames < 100)
        {
            _host.Step();
            frames++;
        }
        // The first lowering runs inside StopSound; the source stops on the step after the last one.
        Assert.Equal(lowering, frames);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void First_start_writes_sound_and_music_on()
    {
        var settings = _host.Runtime.Services.Settings;
        Assert.Equal(1, settings.GetInt("SoundOn"));
        Assert.Equal(1, settings.GetInt("MusicOn"));
        Assert.Equal(1, SoundManager.soundOn);
        Assert.True(_host.Runtime.Services.KeepAwake.KeepScreenOn);
    }

    [Fact]
    public void A_stored_sound_off_silences_the_manager_for_the_run()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("SoundOn", 0);
        // Building a second instance resets the static manager and loads a new scene, so the
        // static calls below act on the sources of t, not on those of the running test instance.
        var t = new SoundManagerTests(settings);

        SoundManager.PlaySound("ButtonClick");
        Assert.False(t.Source("buttonClick").IsPlaying);
        // Started directly, past the manager, so that a source really is playing when
        // IsSoundPlaying still has to answer false.
        t.Source("buttonClick").Play();
        Assert.False(SoundManager.IsSoundPlaying("ButtonClick"));
        // Only SoundOn was stored as 0; the music must end up off with it.
        Assert.Equal(0, SoundManager.musicOn);
    }
}
