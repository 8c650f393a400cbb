using System.Globalization;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The stored "VremeQuit" text. It is written in one culture-independent form, so a change of
/// the device's language or region cannot break the daily streak; texts in the device's own
/// format, as older versions wrote them, are still read.
/// </summary>
public static class QuitTime
{
    public const string Key = "VremeQuit";
    // Every separator quoted: an unquoted one makes the parser compare the format against
    // "GMT" with the culture's collation, which loads the whole collator for two dashes.
    public const string Format = "yyyy'-'MM'-'dd'T'HH':'mm':'ss";

    public static string Write(DateTime local) => local.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryRead(string text, out DateTime local)
    {
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out local)) return true;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out local)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out local);
    }

    public static void Store(Engine.Services.ISettingsStore settings, DateTime now)
    {
        settings.SetString(Key, Write(now));
        settings.Flush();
    }
}
