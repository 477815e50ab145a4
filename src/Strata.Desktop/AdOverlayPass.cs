/*
 * Draws whatever ad the frame driver's presenter currently holds, and nothing when there is none.
 * Draw picks one of two scenes, the interstitial card or the video, and both build on the shared
 * text, badge, button and colour helpers at the end of the class. No state is kept between frames:
 * motion is computed from the ad's elapsed seconds, and the countdown, progress and close state
 * are read from the ad view. The host runs it last into the render target, after the debug
 * overlay, so later shapes simply cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Desktop;

/// <summary>
/// Draws the simulated ad network's overlay over everything else: an interstitial card with a
/// countdown, then a close button; a rewarded video of moving procedural art with a progress
/// bar and a close button. Parts sit where
/// <see cref="AdOverlayLayout"/> puts them, so clicks hit what is drawn; the frame driver moves
/// the ad on and gives it the input.
/// </summary>
public sealed class AdOverlayPass : IRenderPass
{
    public void Draw(RenderFrame frame)
    {
        if (FrameDriver.AdPresenter.Current is not { } ad) return;
        var screen = new Screen(frame.Width, frame.Height);
        // Every kind other than Interstitial falls through to the video scene, so a new kind needs
        // its own branch here.
        if (ad.Kind == AdOverlayKind.Interstitial) DrawInterstitial(ad, screen);
        else DrawVideo(ad, screen);
    }

    /// <summary>The target's size and the y-flip from layout space (y up) to raylib's (y down).</summary>
    readonly record struct Screen(int Width, int Height)
    {
        /// <summary>
        /// Sizes scale from the shorter side, so they fit portrait and landscape alike: 1280x720
        /// gives 720, and so does 720x1280.
        /// </summary>
        public float Unit => Math.Min(Width, Height);
        /// <summary>
        /// A layout rectangle's Y is its bottom edge, raylib's is its top. On a 720-high target, Y
        /// 20 with height 60 becomes 720 - 20 - 60 = 640.
        /// </summary>
        public Rectangle ToRaylib(AdRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    }

    // ---- interstitial

    static void DrawInterstitial(AdOverlayView ad, Screen s)
    {
        // Dims the game without hiding it; the card has to come after this to stay bright.
        Raylib.DrawRectangle(0, 0, s.Width, s.Height, new Color(0, 0, 0, 215));
        var card = s.ToRaylib(AdOverlayLayout.Card(s.Width, s.Height));
        Color primary = ToColor(ad.Creative.Primary), secondary = ToColor(ad.Creative.Secondary);
        Raylib.DrawRectangleGradientV((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, Shade(secondary, 1.5f), secondary);
        DrawBlockRow(card, primary, (float)ad.ElapsedSeconds);
        Raylib.DrawRectangleLinesEx(card, MathF.Max(2, s.Unit * 0.006f), primary);
        DrawBadge(card.X + s.Unit * 0.03f, card.Y + s.Unit * 0.03f, s.Unit, "Ad");

        int headline = (int)(s.Unit * 0.085f), body = (int)(s.Unit * 0.045f);
        float cx = card.X + card.Width / 2;
        DrawCentred(ad.Creative.Headline, cx, card.Y + card.Height * 0.52f, headline, primary, card.Width * 0.9f);
        // The body starts 1.6 headline sizes below the headline's top, while one headline line
        // takes 1.2, which leaves a gap of 0.4 under a single-line headline.
        DrawCentred(ad.Creative.Body, cx, card.Y + card.Height * 0.52f + headline * 1.6f, body, Color.RayWhite, card.Width * 0.85f);
        DrawCentred("Simulated ad - no network was used", cx, card.Y + card.Height - body * 1.8f, (int)(body * 0.7f), new Color(200, 200, 200, 160), card.Width);

        var close = s.ToRaylib(AdOverlayLayout.CloseButton(ad.Kind, s.Width, s.Height));
        // The countdown takes the close button's own rectangle, so the button appears exactly
        // where the player was watching.
        if (ad.CanClose) DrawCloseButton(close, Color.RayWhite);
        else DrawCountdown(close, ad.SecondsLeft, ad.Progress);
    }

    /// <summary>A row of bobbing blocks across the card's upper half: the ad's "art".</summary>
    static void DrawBlockRow(Rectangle card, Color primary, float t)
    {
        const int Blocks = 7;
        // Each block has a slot of a seventh of the card's width and fills 1/1.6 of it, about 62%;
        // the rest is the gap between blocks.
        float side = card.Width / (Blocks * 1.6f);
        float baseY = card.Y + card.Height * 0.3f;
        for (int i = 0; i < Blocks; i++)
        {
            float x = card.X + card.Width * (i + 0.5f) / Blocks - side / 2;
            // The 0.9 radian offset per block turns the bobbing into a wave along the row,
            // swinging 18% of a side up and down.
            float y = baseY - side / 2 + MathF.Sin(t * 2.2f + i * 0.9f) * side * 0.18f;
            // Brightness cycles through 0.75, 0.875 and 1 so that neighbouring blocks differ.
            var face = Shade(primary, 0.75f + 0.25f * ((i % 3) / 2f));
            Raylib.DrawRectangleRec(new Rectangle(x, y, side, side), face);
            Raylib.DrawRectangleRec(new Rectangle(x, y, side, side * 0.22f), Shade(face, 1.25f));
            Raylib.DrawRectangleLinesEx(new Rectangle(x, y, side, side), 2, Shade(face, 0.55f));
        }
    }

    static void DrawCountdown(Rectangle button, int secondsLeft, double progress)
    {
        var centre = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        float radius = button.Width / 2;
        Raylib.DrawCircleV(centre, radius, new Color(0, 0, 0, 150));
        // raylib measures ring angles in degrees from the right, growing clockwise on screen, so
        // -90 starts at the top. A progress of 0.25 fills from -90 to 0, the upper right quarter.
        Raylib.DrawRing(centre, radius * 0.82f, radius, -90, -90 + 360f * (float)progress, 36, new Color(230, 230, 230, 220));
        // Text is placed by its top edge, so lifting it by half its size (0.45 of the radius for a
        // size of 0.9) centres the number vertically.
        DrawCentred(secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), centre.X, centre.Y - radius * 0.45f, (int)(radius * 0.9f), Color.RayWhite, button.Width);
    }

    // ---- rewarded video

    static void DrawVideo(AdOverlayView ad, Screen s)
    {
        Color primary = ToColor(ad.Creative.Primary), secondary = ToColor(ad.Creative.Secondary);
        float t = (float)ad.ElapsedSeconds;
        // Painted back to front: sky, sun, far hills, near hills, blocks, then text and controls.
        // The near hills scroll at 70 pixels a second against 30 for the far ones, which gives the
        // depth.
        Raylib.DrawRectangleGradientV(0, 0, s.Width, s.Height, Shade(secondary, 0.6f), Shade(secondary, 1.6f));
        DrawSun(s, primary, t);
        DrawHills(s, Shade(secondary, 2.2f), 0.62f, 0.11f, 0.35f, t * 30f);
        DrawHills(s, Shade(primary, 0.55f), 0.74f, 0.08f, 0.55f, t * 70f);
        DrawMarchingBlocks(s, primary, t);

        int headline = (int)(s.Unit * 0.08f);
        // A dark band keeps the text readable over the moving art. It begins half a headline size
        // above the headline's resting place, which leaves room for the sway.
        Raylib.DrawRectangle(0, (int)(s.Height * 0.2f - headline * 0.5f), s.Width, (int)(headline * 2.9f), new Color(0, 0, 0, 90));
        DrawCentred(ad.Creative.Headline, s.Width / 2f, s.Height * 0.2f + MathF.Sin(t * 1.7f) * s.Unit * 0.01f, headline, Color.RayWhite, s.Width * 0.9f);
        DrawCentred(ad.Creative.Body, s.Width / 2f, s.Height * 0.2f + headline * 1.5f, (int)(headline * 0.5f), new Color(240, 240, 240, 230), s.Width * 0.85f);
        DrawBadge(s.Unit * 0.03f, s.Unit * 0.03f, s.Unit, "Ad");

        var bar = s.ToRaylib(AdOverlayLayout.ProgressBar(s.Width, s.Height));
        Raylib.DrawRectangleRec(bar, new Color(0, 0, 0, 140));
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * (float)ad.Progress, bar.Height), primary);
        string status = ad.Rewarded ? "Reward earned - close the video to collect it" : $"Reward in {ad.SecondsLeft} s - closing now earns nothing";
        int statusSize = (int)(s.Unit * 0.035f);
        Raylib.DrawText(status, (int)bar.X, (int)(bar.Y - statusSize * 1.5f), statusSize, Color.RayWhite);

        var close = s.ToRaylib(AdOverlayLayout.CloseButton(ad.Kind, s.Width, s.Height));
        // The button is drawn from the start, only fainter until the reward is earned, to match
        // the status line's warning.
        DrawCloseButton(close, ad.Rewarded ? Color.RayWhite : new Color(255, 255, 255, 120));
    }

    /// <summary>
    /// The sun climbs from 0.66 to 0.56 of the height in the first 3.3 seconds, then stays level.
    /// Sideways it drifts from 0.3 to 0.7 of the width over 25 seconds and jumps back to the start.
    /// </summary>
    static void DrawSun(Screen s, Color primary, float t)
    {
        // Rises from behind the hills as the video plays.
        var centre = new Vector2(s.Width * (0.3f + 0.4f * (t * 0.04f % 1f)), s.Height * (0.66f - 0.1f * MathF.Min(1f, t * 0.3f)));
        float r = s.Unit * 0.1f;
        for (int i = 0; i < 12; i++)
        {
            float a = t * 0.6f + i * MathF.Tau / 12;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(centre + dir * r * 1.15f, centre + dir * r * 1.6f, MathF.Max(2, r * 0.08f), Shade(primary, 1.2f));
        }
        Raylib.DrawCircleV(centre, r, Shade(primary, 1.15f));
    }

    /// <summary>A band of sine hills from <paramref name="top"/> (share of height) to the bottom, scrolling sideways.</summary>
    static void DrawHills(Screen s, Color colour, float top, float amplitude, float frequency, float scroll)
    {
        const int Columns = 96;
        float w = s.Width / (float)Columns;
        for (int i = 0; i < Columns; i++)
        {
            float x = i * w;
            // Dividing by the unit ties the wavelength to the target's size: one wave spans unit /
            // (2 * frequency), about 0.91 units for the front hills at 0.55.
            float phase = (x + scroll) / s.Unit * MathF.Tau * frequency * 2;
            // The two sines together stay within 1.5 either way, so the crest strays at most 0.75
            // * amplitude from top: the front hills keep between 0.68 and 0.80 of the height.
            float y = s.Height * (top + amplitude * 0.5f * (MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 2.3f)));
            // One extra pixel of width overlaps the next column and hides seams where w is
            // fractional.
            Raylib.DrawRectangleRec(new Rectangle(x, y, w + 1, s.Height - y), colour);
        }
    }

    /// <summary>Blocks hopping along the front hill, one after another.</summary>
    static void DrawMarchingBlocks(Screen s, Color primary, float t)
    {
        float side = s.Unit * 0.07f;
        for (int i = 0; i < 5; i++)
        {
            // Wrapping over the width plus one side, then shifting left by a side, lets a block
            // slide fully out on the right before it enters from beyond the left edge.
            float x = (t * s.Unit * 0.25f + i * s.Width / 5f) % (s.Width + side) - side;
            // The absolute value folds the sine into repeated hops that never dip below the ground
            // line at 0.8 of the height.
            float hop = MathF.Abs(MathF.Sin(t * 4f + i)) * side * 0.8f;
            var r = new Rectangle(x, s.Height * 0.8f - side - hop, side, side);
            Raylib.DrawRectangleRec(r, Shade(primary, 0.9f + 0.1f * i));
            Raylib.DrawRectangleLinesEx(r, 2, Shade(primary, 0.45f));
        }
    }

    // ---- shared parts

    static void DrawCloseButton(Rectangle button, Color colour)
    {
        var centre = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        float radius = button.Width / 2;
        Raylib.DrawCircleV(centre, radius, new Color(0, 0, 0, 170));
        Raylib.DrawCircleLines((int)centre.X, (int)centre.Y, radius, colour);
        float arm = radius * 0.42f, thick = MathF.Max(2, radius * 0.16f);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, colour);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, colour);
    }

    static void DrawBadge(float x, float y, float unit, string text)
    {
        int size = (int)(unit * 0.035f);
        int width = Raylib.MeasureText(text, size);
        // The box is one text size wider than the text, half on each side, and 1.5 sizes high,
        // which puts the text a quarter size down.
        var r = new Rectangle(x, y, width + size, size * 1.5f);
        Raylib.DrawRectangleRec(r, new Color(250, 200, 40, 255));
        Raylib.DrawText(text, (int)(x + size / 2f), (int)(y + size * 0.25f), size, Color.Black);
    }

    /// <summary>Text centred on <paramref name="cx"/> from <paramref name="top"/> down, wrapped at word breaks to <paramref name="maxWidth"/>.</summary>
    static void DrawCentred(string text, float cx, float top, int size, Color colour, float maxWidth)
    {
        // Clamped before wrapping, so measuring, drawing and line spacing all use the same size on
        // a tiny target.
        size = Math.Max(10, size);
        float y = top;
        foreach (var line in Wrap(text, size, maxWidth))
        {
            int w = Raylib.MeasureText(line, size);
            Raylib.DrawText(line, (int)(cx - w / 2f), (int)y, size, colour);
            y += size * 1.2f;
        }
    }

    /// <summary>
    /// Fills each line greedily with whole words. Runs of spaces collapse to one, and empty or
    /// blank text yields no lines.
    /// </summary>
    static IEnumerable<string> Wrap(string text, int size, float maxWidth)
    {
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // The length check keeps a first word that is too wide from yielding an empty line;
            // such a word gets a line of its own and runs past maxWidth.
            if (line.Length > 0 && Raylib.MeasureText(candidate, size) > maxWidth)
            {
                yield return line;
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>
    /// Channels from 0 to 1 are clamped before the cast, which would otherwise give unusable bytes
    /// outside the range; fractions are cut off, so 0.5 becomes 127.
    /// </summary>
    static Color ToColor(Rgba c) => new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));

    /// <summary>
    /// Factors below 1 darken and above 1 lighten, with each channel capped: 200 * 1.5 gives 255,
    /// not 300. Alpha is kept, and strong lightening can shift the hue once a channel hits the cap.
    /// </summary>
    static Color Shade(Color c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
