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
    /// <summary>The splash follows this scene's animation: its files are read meanwhile.</summary>
    protected override void Start() => Runtime!.SceneManager.PrepareScene(GameScenes.Splash);

    public void LoadSpashScreen()
    {
        var runtime = Runtime!;
        var screen = runtime.Screen;
        var aspect = (float)screen.Width / screen.Height;
        if (ChooseResolution(screen.Width, aspect) is { } size)
            runtime.Services.ScreenControl.SetResolution(size.Width, size.Height, true);
        runtime.SceneManager.LoadScene(GameScenes.Splash);
    }

    /// <summary>Every band's resolution is this tall.</summary>
    public const int BandHeight = 1280;

    /// <summary>
    /// The resolution bands by aspect (width over height, both ends excluded): a screen wider
    /// than the band's width limit is set to the band's width at <see cref="BandHeight"/>.
    /// </summary>
    private static readonly (float AboveAspect, float BelowAspect, int WiderThan, int Width)[] Bands =
    {
        (float.NegativeInfinity, 0.6f, 900, 720),
        (0.6f, 0.7f, 850, 800),
        (0.7f, 0.8f, 1000, 960),
    };

    /// <summary>
    /// The three bands, tested in order; at most one matches. Exactly 0.6, 0.7 or 0.8, landscape
    /// screens and screens too narrow for their band keep the device's own resolution (null).
    /// </summary>
    public static (int Width, int Height)? ChooseResolution(int screenWidth, float aspect)
    {
        foreach (var band in Bands)
            if (screenWidth > band.WiderThan && aspect > band.AboveAspect && aspect < band.BelowAspect)
                return (band.Width, BandHeight);
        return null;
    }
}
