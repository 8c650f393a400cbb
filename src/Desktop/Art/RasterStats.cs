namespace SmileClinic.Desktop.Art;

/// <summary>What the last rasterisation of all art cost.</summary>
internal readonly record struct RasterStats(int Pictures, int FromCache, int Broken, int Pages, double ParseMs, double RasterMs, double TotalMs, float Scale);
