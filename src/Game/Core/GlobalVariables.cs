using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Core;

/// <summary>
/// The little state that outlives scene loads: the picked patient, whether the next
/// scene opens with the loading screen's departing animation, and the store identifier.
/// One instance per launch lives in the start-up scene and survives every later load.
/// </summary>
public sealed class GlobalVariables : Behaviour
{
    // Event codes kept for the platform layer; nothing in the game consumes them. There is no 4.
    public const int BANNER_ID = 1;
    public const int NEXT_SCENE = 2;
    public const int PHOTO_TAKEN = 3;
    public const int APP_EXIT = 5;
    public const int VIDEO_REWARD = 6;
    public const int PATIENT_FINISHED = 7;
    public const int HOME = 8;

    public static int selectedCharacterIndex;
    public static bool playLoadingDepart;
    public static string applicationID = "";
    public static GlobalVariables? globalVariables;

    /// <summary>The store identifier of this build (scene data, from the build settings).</summary>
    public string storeIdentifier = "com.smileclinic.kids";

    protected override void Awake()
    {
        playLoadingDepart = false;
        var runtime = Runtime!;
        runtime.Input.MultiTouchEnabled = false;
        runtime.DontDestroyOnLoad(SceneObject);
        applicationID = storeIdentifier;
        selectedCharacterIndex = 0;
        globalVariables = this;
    }

    /// <summary>Switches the engine log off for the rest of the process; the argument is ignored.</summary>
    public void DisableLog(string unused) => Runtime!.Log.Enabled = false;
}
