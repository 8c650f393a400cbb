using System.Globalization;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Level;

/// <summary>
/// Operations that animations call at set moments: sounds, the thermometer's reading running
/// up, lifting an object's drawing order, opening a popup, making an image transparent.
/// </summary>
public sealed class AnimEvents : Behaviour
{
    /// <summary>The scene an animation may ask for; the game has none of that name today.</summary>
    public const string LoadingScene = "Loading";

    /// <summary>How much each thermometer event adds to the reading.</summary>
    public const double ThermometerStep = 0.2;

    public double thermometerValue = 35.5;
    public Text? thermometerText;
    public Image? objectImage;
    public Sprite? transparentSprite;

    /// <summary>Loads "Loading" if the game has it; otherwise says so and the player stays where they are.</summary>
    public void LoadScene()
    {
        var runtime = Runtime!;
        if (runtime.SceneManager.IndexOf(LoadingScene) < 0)
        {
            runtime.Log.Error($"{SceneObject.Path}: an animation asked for the scene \"{LoadingScene}\", which the game does not have; staying in \"{runtime.SceneManager.ActiveSceneName}\"");
            return;
        }
        try
        {
            runtime.SceneManager.LoadScene(LoadingScene);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Could not load \"{LoadingScene}\": {e.Message}");
        }
    }

    public void PlayButtonClickSound(bool playButtonSound)
    {
        if (playButtonSound) SoundManager.PlaySound("ButtonClick");
    }

    public void PlaySound(string soundName) => SoundManager.PlaySound(soundName);

    /// <summary>The shown reading runs one step ahead of the stored one.</summary>
    public void AddValueToThemometer()
    {
        thermometerValue += ThermometerStep;
        if (thermometerText == null) return;
        var shown = Math.Round(thermometerValue + ThermometerStep, 1, MidpointRounding.ToEven);
        thermometerText.Value = shown.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The parent draws in a layer of its own, above its surroundings.</summary>
    public void SetOrderInLayer()
    {
        if (SceneObject.Parent is { } parent) parent.SortingOrder = 2;
    }

    public void OpenPopup(int orderInDisabledObjects)
    {
        var menus = LevelManager.levelManager?.menuManager;
        if (menus == null || orderInDisabledObjects < 0 || orderInDisabledObjects >= menus.disabledObjects.Length) return;
        menus.ShowPopUpMenu(menus.disabledObjects[orderInDisabledObjects]);
    }

    public void SetImageToBeTransparent()
    {
        if (objectImage != null) objectImage.Sprite = transparentSprite;
    }

    public void PlayBurgijaSound() => SoundManager.PlaySound("BlanketSound");

    public void StopBurgijaSound() => SoundManager.StopSound("BlanketSound");

    public void PlayVadjenjeZuba() => SoundManager.PlaySound("ThermometerSound");
}
