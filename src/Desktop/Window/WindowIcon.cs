using System.Runtime.CompilerServices;
using Raylib_cs;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Window;

/// <summary>The window icon, drawn from the game's icon art (or a built-in tooth when that is missing).</summary>
internal static unsafe class WindowIcon
{
    public const string BuiltInTooth = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <rect x="2" y="2" width="60" height="60" rx="14" fill="#7cc8f2"/>
          <path d="M20 14c-6 0-9 5-9 11 0 6 3 9 4 15 1 7 2 12 6 12 4 0 4-9 7-11 2-1 6-1 8 0 3 2 3 11 7 11 4 0 5-5 6-12 1-6 4-9 4-15 0-6-3-11-9-11-5 0-7 3-12 3s-7-3-12-3z" fill="#ffffff" stroke="#3a8fc7" stroke-width="2"/>
          <circle cx="25" cy="27" r="2.5" fill="#3a4a5a"/><circle cx="39" cy="27" r="2.5" fill="#3a4a5a"/>
          <path d="M26 34q6 5 12 0" stroke="#3a4a5a" stroke-width="2.5" fill="none" stroke-linecap="round"/>
        </svg>
        """;

    /// <summary>
    /// Sets the icon from a picture kept in the cache folder, made from the SVG on the first launch
    /// (and again when the SVG changes), so a normal start does not parse SVG for it.
    /// </summary>
    public static void Apply(string? iconSvgPath, string? cacheDirectory, Log log, int size = 64)
    {
        var cached = cacheDirectory is null ? null : CachedPath(iconSvgPath, cacheDirectory, size);
        var pixels = cached is not null ? LoadCached(cached, size, log) : null;
        if (pixels is null)
        {
            pixels = Rasterize(iconSvgPath, log, size);
            if (cached is not null) Save(pixels, cached, log);
        }
        using (pixels)
        {
            var image = new Image
            {
                Data = pixels.Data,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    private static string CachedPath(string? iconSvgPath, string cacheDirectory, int size)
    {
        var stamp = iconSvgPath is not null && File.Exists(iconSvgPath) ? RasterCache.StampOf(iconSvgPath) : "built-in";
        return Path.Combine(cacheDirectory, $"window-icon-{size}-{stamp}{PixelFile.Extension}");
    }

    private static Pixels? LoadCached(string path, int size, Log log)
    {
        // Kept with straight alpha, as window managers expect.
        var pixels = PixelFile.TryLoad(path, size, out var damage);
        if (pixels is not null && (pixels.Width, pixels.Height) != (size, size))
        {
            // The icon is handed over as size x size pixels: a smaller picture would be read past its end.
            damage = $"it is {pixels.Width} x {pixels.Height} px, not {size} x {size}";
            pixels.Dispose();
            pixels = null;
        }
        if (damage is not null) log.Warning($"Window icon cache file '{path}' is damaged ({damage}); it is drawn again");
        return pixels;
    }

    private static void Save(Pixels pixels, string path, Log log)
    {
        try { PixelFile.Save(path, pixels); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window icon could not be cached at {path}: {e.Message}");
        }
    }

    // Its own method: the SVG libraries load only when the icon is not in the cache.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Pixels Rasterize(string? iconSvgPath, Log log, int size)
    {
        string text = BuiltInTooth;
        if (iconSvgPath is not null && File.Exists(iconSvgPath))
        {
            try { text = RegularFile.ReadAllText(iconSvgPath, SvgRasterizer.MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Warning($"Window icon {iconSvgPath} could not be read: {e.Message}");
            }
        }
        try
        {
            var refused = new List<string>();
            using var svg = SvgRasterizer.Parse(text, refused);
            foreach (var reference in refused)
                log.Warning($"Window icon {iconSvgPath}: refused the external reference {reference}; only what is inside the file is drawn");
            return SvgRasterizer.Rasterize(svg.Picture!, size, size, straightAlpha: true);
        }
        catch (Exception e)
        {
            log.Warning($"Window icon {iconSvgPath} is broken ({e.Message}); using the built-in tooth");
            using var svg = SvgRasterizer.Parse(BuiltInTooth, new List<string>());
            return SvgRasterizer.Rasterize(svg.Picture!, size, size, straightAlpha: true);
        }
    }
}
