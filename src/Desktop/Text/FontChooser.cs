using SkiaSharp;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Picks the first installed family of a preference list through fontconfig.
/// SKTypeface.FromFamilyName quietly hands back a default face for a family that is
/// not installed, so presence is asked of the font manager first.
/// </summary>
internal static class FontChooser
{
    /// <summary>Rounded, friendly faces first; DejaVu Sans is on nearly every Linux desktop.</summary>
    public static readonly string[] DefaultPreference = { "Quicksand", "Comfortaa", "Nunito", "Baloo 2", "Fredoka", "DejaVu Sans" };

    public static (SKTypeface Typeface, string Family) Choose(IEnumerable<string> families, Log log, SKFontStyle? style = null)
    {
        var wanted = style ?? SKFontStyle.Bold;
        var tried = new List<string>();
        foreach (var family in families)
        {
            using var any = SKFontManager.Default.MatchFamily(family);
            if (any is null) { tried.Add(family); continue; }
            var face = SKFontManager.Default.MatchFamily(family, wanted);
            if (face is null) { tried.Add(family); continue; }
            if (tried.Count > 0) log.Info($"Fonts not installed: {string.Join(", ", tried)}");
            log.Info($"Text font: {face.FamilyName}");
            return (face, face.FamilyName);
        }
        log.Warning($"None of the preferred fonts is installed ({string.Join(", ", tried)}); using the system default");
        var fallback = SKTypeface.Default;
        return (fallback, fallback.FamilyName);
    }
}
