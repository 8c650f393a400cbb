using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Core;

/// <summary>
/// The first start-up step: picks a resolution that suits tall phones and tablets, then
/// loads "Splash". <see cref="LoadSpashScreen"/> is bound to an animation event in scene data.
/// </summary>
public sealed class IntroLoading : Behaviour
{
    public void LoadSpashScreen()
    {
        var runtime = Runtime!;
        var screen = runtime.Screen;
        var aspect = (float)screen.Width / screen.Height;
        if (ChooseResolution(screen.Width, aspect) is { } size)
            runtime.Services.ScreenControl.SetResolution(size.Width, size.Height, true);
        runtime.SceneManager.LoadScene(GameScenes.Splash);
    }

    /// <summary>
    /// The three bands, tested in order; at most one matches. Exactly 0.6, 0.7 or 0.8, landscape
    /// screens and screens too narrow for their band keep the device's own resolution (null).
    /// </summary>
    public static (int Width, int Height)? ChooseResolution(int screenWidth, float aspect)
    {
        if (screenWidth > 900 && aspect < 0.6f) return (720, 1280);
        if (screenWidth > 850 && aspect > 0.6f && aspect < 0.7f) return (800, 1280);
        if (screenWidth > 1000 && aspect > 0.7f && aspect < 0.8f) return (960, 1280);
        return null;
    }
}
