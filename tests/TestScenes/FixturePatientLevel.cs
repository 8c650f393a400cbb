using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;
using SmileClinic.Game.Core;

namespace SmileClinic.TestScenes;

/// <summary>
/// Opens the real treatment level for one patient straight away, as picking that patient's card
/// would: the monkey and window tests start on a given patient without scrolling the selection.
/// </summary>
public sealed class FixturePatientLevel : Behaviour
{
    public int patient;

    protected override void Start()
    {
        GlobalVariables.selectedCharacterIndex = patient;
        Runtime!.SceneManager.LoadScene(GameScenes.Level);
    }
}
