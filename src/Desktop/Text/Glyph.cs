namespace SmileClinic.Desktop.Text;

/// <summary>
/// One rendered character at one pixel size. Offsets are pixels from the pen position
/// on the baseline: left edge, and top edge above the baseline.
/// </summary>
internal readonly record struct Glyph(int Page, float U0, float V0, float U1, float V1, float Left, float Top, int Width, int Height, float Advance);
