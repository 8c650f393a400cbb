/*
 * Loads the main scene, then hands the sound over by muting "Music" and unmuting "MainSound"; a
 * failed load is only logged, so the click and the swap follow either way, and a missing audio
 * object is skipped.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Menus;

/// <summary>The selection screen's home button: straight back to the main menu and its music.</summary>
public sealed class Home : Behaviour
{
    public void HomeBtn()
    {
        var runtime = Runtime!;
        try { runtime.SceneManager.LoadScene(GameScenes.MainScene); }
        catch (Exception e) { runtime.Log.Error("Can't load scene: " + e.Message); }
        SoundManager.PlaySound("ButtonClick");
        if (runtime.Find("Music")?.GetComponent<AudioSource>() is { } music) music.Mute = true;
        if (runtime.Find("MainSound")?.GetComponent<AudioSource>() is { } menuMusic) menuMusic.Mute = false;
    }
}
