namespace SmileClinic.Desktop.Art;

/// <summary>Where a picture sits in an atlas page: the page and its texture coordinates (y down).</summary>
internal readonly record struct AtlasRegion(int Page, float U0, float V0, float U1, float V1);
