namespace Strata.Platform;

/// <summary>Measures text in pixels; the desktop backend installs one that matches the font it draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of part of a string drawn at the given pixel height.</summary>
    float Width(string text, int start, int length, float fontSize);
}

/// <summary>The measurer text layout uses; headless runs keep a fixed-advance estimate.</summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new FixedAdvanceMeasurer();

    public static float Width(string text, float fontSize) => Measurer.Width(text, 0, text.Length, fontSize);
    public static float Width(string text, int start, int length, float fontSize) => Measurer.Width(text, start, length, fontSize);
}

/// <summary>Every character advances the same fraction of the font height.</summary>
public sealed class FixedAdvanceMeasurer(float advancePerPixel = 0.6f) : ITextMeasurer
{
    public float Width(string text, int start, int length, float fontSize) => length * advancePerPixel * fontSize;
}
