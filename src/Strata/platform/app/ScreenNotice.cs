namespace Strata.Platform;

/// <summary>A short line shown over the game for a moment ("Screenshot saved: …"); the backend draws <see cref="Text"/>.</summary>
public sealed class ScreenNotice
{
    public const float DefaultSeconds = 2.5f;
    float remaining;

    /// <summary>The line on screen, or null when none is.</summary>
    public string? Text { get; private set; }

    /// <summary>A line asked for, with how long it stays.</summary>
    public sealed record Request(string Text, float Seconds);

    public void Show(string text, float seconds = DefaultSeconds)
    {
        Text = text;
        remaining = seconds;
    }

    public void Advance(float seconds)
    {
        if (Text == null) return;
        remaining -= seconds;
        if (remaining <= 0) Text = null;
    }
}
