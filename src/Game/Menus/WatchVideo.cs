using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The persistent holder of the pause panel (its child number 2), on "RewardedVideoCaller".
/// The pause button of a level opens the panel through it: the camera moves to where the
/// panel is laid out.
/// </summary>
public sealed class WatchVideo : Behaviour
{
    public const string HolderName = "RewardedVideoCaller";

    public Vector3 positionOfPanel;
    public string canvasName = "none";

    /// <summary>Erases every stored setting at start: a developer's switch, off in shipped content.</summary>
    public bool DeleteAllPlayerPrefabs;

    public static Vector3 initialCamerPosition;
    public static string nameOfCanvas = "none";

    protected override void Start()
    {
        var runtime = Runtime!;
        runtime.Services.Settings.SetInt("sounds", 1);
        nameOfCanvas = canvasName;
        if (DeleteAllPlayerPrefabs) runtime.Services.Settings.DeleteAll();
        runtime.DontDestroyOnLoad(SceneObject);
    }

    public void Paused_Fun()
    {
        var runtime = Runtime!;
        runtime.Log.Info("Paused Fun Activate");
        runtime.Log.Info("move PausePopUp");
        if (runtime.Find(HolderName) is { ChildCount: > 2 } holder) holder.GetChild(2).SetActive(true);
        if (SceneObject.ChildCount > 2) SceneObject.GetChild(2).SetActive(true);
        PausedView.Remember(runtime, nameOfCanvas, positionOfPanel);
    }
}
