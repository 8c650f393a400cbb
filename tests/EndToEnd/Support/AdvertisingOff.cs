namespace SmileClinic.EndToEnd.Support;

/// <summary>
/// A data directory whose remote switches turn advertising off, for plays that come back to
/// the menus and are not about advertisements (a second visit there may show a full-screen one).
/// </summary>
public static class AdvertisingOff
{
    public static void Write(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        File.WriteAllText(Path.Combine(dataDirectory, "remote-config.json"), "{\"isShowAds\": 1}");
    }
}
