using System.Diagnostics;
using System.Text.RegularExpressions;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Window;

/// <summary>
/// The game with a sound card. This machine has none, so the sound library is given ALSA's
/// null device (it takes samples and plays them to nowhere, in real time), which the game
/// cannot tell from a card: every sound must reach it, and playing through the menus must work.
/// </summary>
public sealed class SoundCardTests
{
    [WindowFact]
    public void With_a_sound_card_every_sound_is_made_handed_to_it_and_the_menus_play_on()
    {
        var config = Path.Combine(Path.GetTempPath(), $"smile-alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        try
        {
            string log;
            using (var x = XvfbGame.RealGame(new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config }))
            {
                var logFile = Path.Combine(x.DataDirectory, "state", "smile-clinic.log");
                Assert.Equal("ok", x.Game.Ask("expect-scene MainScene 60", 70000));
                // The sounds go to the device one a frame once they are made; the window draws meanwhile.
                var clock = Stopwatch.StartNew();
                while (!File.ReadAllText(logFile).Contains("Sounds on the audio device") && clock.Elapsed < TimeSpan.FromSeconds(90))
                    Assert.Equal("ok", x.Game.Ask("wait 0.2"));
                // The menu arrives under the loading cover, which lets taps through once it has lifted (1 s).
                Assert.Equal("ok", x.Game.Ask("wait 1.2"));
                Assert.Equal("ok", x.Game.Ask("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play"));
                Assert.Equal("ok", x.Game.Ask("expect-scene CharacterSelect 40", 50000));
                Assert.Equal("ok", x.Game.Ask("wait 1"));
                Assert.Equal("ok", x.Game.Ask("quit"));
                Assert.True(x.Game.WaitForExit(30000), "the game exits after quit");
                Assert.Equal(0, x.Game.ExitCode);
                log = File.ReadAllText(logFile);
            }

            Assert.True(log.Contains("Sound is on"), log);
            var made = Regex.Match(log, @"Sounds: (\d+) of \d+ recipes .* synthesised");
            Assert.True(made.Success, log);
            var held = Regex.Match(log, @"Sounds on the audio device: (\d+), held there alone");
            Assert.True(held.Success, log);
            Assert.Equal(made.Groups[1].Value, held.Groups[1].Value);
            Assert.False(log.Contains("could not be loaded") || log.Contains("[Error]"), log);
        }
        finally
        {
            File.Delete(config);
        }
    }
}
