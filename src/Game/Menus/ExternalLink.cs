using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Menus;

/// <summary>
/// Every address that leaves the game goes through here, so none opens without the grown-up
/// check of <see cref="ParentalGate"/>. Store links ("market://details?id=...") become the
/// store's web page, which the desktop can open.
/// </summary>
public static class ExternalLink
{
    public const string MarketPrefix = "market://details?";

    public const string DefaultStoreWebPage = "https://store.example.com/apps/details";

    /// <summary>The store's web page for apps; the build settings give the real one.</summary>
    public static string StoreWebPage = DefaultStoreWebPage;

    public static void Open(Runtime runtime, string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            runtime.Log.Warning("Link not opened: the address is empty");
            return;
        }
        ParentalGate.Ask(runtime, ToWebAddress(url));
    }

    public static string ToWebAddress(string url) =>
        url.StartsWith(MarketPrefix, StringComparison.Ordinal) ? StoreWebPage + "?" + url[MarketPrefix.Length..] : url;
}
