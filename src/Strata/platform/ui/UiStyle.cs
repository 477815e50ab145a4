namespace Strata.Platform;

/// <summary>The colours and sizes of the standard widgets made by <see cref="UiFactory"/>.</summary>
public static class UiStyle
{
    public static readonly Rgba Panel = new(0.09f, 0.11f, 0.15f, 0.86f);
    public static readonly Rgba Button = new(0.85f, 0.87f, 0.91f);
    public static readonly Rgba ButtonText = new(0.09f, 0.10f, 0.13f);
    public static readonly Rgba Label = new(0.95f, 0.96f, 0.98f);
    public static readonly Rgba Track = new(0.24f, 0.27f, 0.33f);
    public static readonly Rgba Accent = new(0.30f, 0.62f, 0.96f);
    public static readonly Rgba FieldBackground = new(0.97f, 0.97f, 0.98f);
    public static readonly Rgba Placeholder = new(0.45f, 0.47f, 0.52f);
    public static readonly Rgba ScrollBackground = new(0f, 0f, 0f, 0.25f);
    public static readonly Rgba JoystickBase = new(1f, 1f, 1f, 0.28f);
    public static readonly Rgba JoystickKnob = new(1f, 1f, 1f, 0.65f);

    /// <summary>Default font size in canvas units.</summary>
    public const float FontSize = 32f;
    /// <summary>Inner margin of boxes that hold text, canvas units.</summary>
    public const float Padding = 12f;
}
