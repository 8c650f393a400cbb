using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Core;

namespace SmileClinic.Game.Tests.Core;

/// <summary>
/// The whole loop on the real content: launch, splash, main menu, play, selection, patient k,
/// the level for patient k, next patient, and the back key to the main menu. It needs the
/// "Level" scene file, which the treatment level brings.
/// </summary>
public sealed class FlowLoopTests
{

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void FromLaunchToPatientAndBack(int patient)
    {
        var (host, _) = FlowContent.Start();
        string Scene() => host.Runtime.SceneManager.ActiveSceneName;
        AudioSource Music() => host.Require("Music").GetComponent<AudioSource>()!;
        AudioSource MainSound() => host.Require("MainSound").GetComponent<AudioSource>()!;

        host.LoadScene("Startup");
        Assert.True(host.RunUntil(() => Scene() == "MainScene", 5f));
        Assert.False(GlobalVariables.playLoadingDepart);
        Assert.True(Music().Mute);
        host.StepSeconds(1f);

        host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        Assert.True(host.RunUntil(() => Scene() == "CharacterSelect", 4f));
        Assert.True(GlobalVariables.playLoadingDepart);
        host.StepSeconds(1.2f);

        for (var i = 0; i < patient; i++)
        {
            host.TapObject("Canvas/SelectMenu/AnimationHolder/Forward");
            host.StepSeconds(0.8f);
        }
        host.TapObject($"Canvas/SelectMenu/AnimationHolder/Window/Content/Patient{patient}/Card");
        Assert.Equal(patient, GlobalVariables.selectedCharacterIndex);
        Assert.True(host.RunUntil(() => Scene() == "Level", 5f));
        Assert.False(Music().Mute);
        Assert.True(MainSound().Mute);
        host.StepSeconds(1.2f);

        host.Require("Canvas").SendMessage("NextPatientPressed");
        Assert.True(host.RunUntil(() => Scene() == "CharacterSelect", 4f));
        Assert.True(GlobalVariables.playLoadingDepart);
        Assert.False(Music().Mute); // unchanged on the way back to the selection
        host.StepSeconds(1.2f);

        host.PressKey(GameKey.Back);
        Assert.Equal("MainScene", Scene());
        Assert.False(GlobalVariables.playLoadingDepart);
        Assert.True(Music().Mute);
        Assert.False(MainSound().Mute);
        host.AssertNoFaults();
    }
}
