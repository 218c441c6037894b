/*
 * Paints the ads from what the ad client reports at the moment of the call: its banners, its
 * presented ad and the player's consent. Placement comes from AdLayout and wording from AdTexts,
 * so this code holds only colours, sizes and the order of painting. That order matters, as each
 * shape covers what was drawn before it: fill, border, then text, and the full-screen panel after
 * the banners. The one thing kept between frames is the set of cached countdown lines.
 */
namespace Cannonade.Window;

using System.Numerics;
using Cannonade.AdClient;
using Raylib_cs;

/// <summary>
/// Draws the ad client's test ads over the scene, in virtual pixels: every showing banner, then
/// the full-screen ad if one is presented, with its close button and, when rewarded, its
/// countdown. Call between <see cref="VirtualScreen.BeginDraw"/> and
/// <see cref="VirtualScreen.EndDraw"/>, outside the client's advance; main thread only.
/// Allocates nothing per frame.
/// </summary>
internal sealed class AdOverlay(TextDrawer textDrawer)
{
    private const int BorderThickness = 2;
    private const int BannerLabelSize = 20;
    private const int BannerDescriptionSize = 16;
    private const int BannerPadding = 10;
    private const int TitleSize = 72;
    private const int FormatSize = 36;
    private const int StatusSize = 28;
    /// <summary>
    /// The mark's gap from each side of the button: a 64 pixel button leaves a 28 pixel square for
    /// the two strokes.
    /// </summary>
    private const float CloseMarkInset = 18f;
    private const float CloseMarkThickness = 5f;

    private static readonly Color BannerFill = Color.White;
    private static readonly Color BannerBorder = new(90, 90, 90, 255);
    private static readonly Color BannerText = new(40, 40, 40, 255);
    /// <summary>
    /// Alpha 255 matters here: the panel hides the scene and the banners under it.
    /// </summary>
    private static readonly Color PanelFill = new(24, 26, 34, 255);
    private static readonly Color PanelText = new(235, 235, 235, 255);
    private static readonly Color StatusText = new(255, 210, 90, 255);
    private static readonly Color CloseFill = new(60, 64, 76, 255);
    private static readonly Color CloseBorder = new(200, 200, 200, 255);

    /// <summary>
    /// Kept for the overlay's life, because making one builds all the cached countdown lines.
    /// </summary>
    private readonly AdTexts texts = new();

    /// <summary>Draws <paramref name="ads"/>' banners and full-screen ad on a <paramref name="screenSize"/> virtual screen.</summary>
    public void Draw(AdNetworkClient ads, Vector2 screenSize)
    {
        var banners = ads.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (banner.IsShowing)
            {
                // The right-hand text follows the current consent; while that is unanswered, Kind
                // gives the size line instead.
                DrawBanner(AdLayout.Banner(screenSize, banner.Size, banner.Position), Ad.TestAdLabel, AdTexts.Kind(ads.Consent));
            }
        }

        // Comes after the banner loop so that the panel covers any banner still showing.
        if (ads.Presented is { } presented)
        {
            DrawFullScreen(presented, ads.Consent, screenSize);
        }
    }

    private void DrawBanner(VirtualRectangle area, string label, string description)
    {
        var rectangle = ToRectangle(area);
        Raylib.DrawRectangleRec(rectangle, BannerFill);
        Raylib.DrawRectangleLinesEx(rectangle, BorderThickness, BannerBorder);
        var middle = area.Centre.Y;
        textDrawer.Draw(label, new Vector2(area.X + BannerPadding, middle - (BannerLabelSize * 0.5f)), BannerLabelSize, BannerText);
        // Measured so the text can end at the right padding: in a banner at x 480 and 320 wide, a
        // 120 pixel description starts at 480 + 320 - 10 - 120 = 670.
        var descriptionWidth = textDrawer.Measure(description, BannerDescriptionSize).X;
        textDrawer.Draw(
            description,
            new Vector2(area.X + area.Width - BannerPadding - descriptionWidth, middle - (BannerDescriptionSize * 0.5f)),
            BannerDescriptionSize,
            BannerText);
    }

    private void DrawFullScreen(PresentedAd presented, AdConsent consent, Vector2 screenSize)
    {
        Raylib.DrawRectangle(0, 0, (int)screenSize.X, (int)screenSize.Y, PanelFill);
        var centreX = screenSize.X * 0.5f;
        var centreY = screenSize.Y * 0.5f;
        DrawCentred(presented.Label, centreX, centreY - 90f, TitleSize, PanelText);
        DrawCentred(AdTexts.FormatLine(presented.Format, consent), centreX, centreY - 10f, FormatSize, PanelText);
        // Empty for an ad without a countdown, which then gets no status line.
        var status = texts.Status(presented.HasCountdown, presented.CountdownSeconds, presented.RewardEarned);
        if (status.Length > 0)
        {
            DrawCentred(status, centreX, centreY + 60f, StatusSize, StatusText);
        }

        // AdPointerGate tests presses against this same rectangle, so moving the button in
        // AdLayout moves both the picture and the place to click. It is drawn whether or not a
        // countdown is running.
        var close = AdLayout.CloseButton(screenSize);
        var closeRectangle = ToRectangle(close);
        Raylib.DrawRectangleRec(closeRectangle, CloseFill);
        Raylib.DrawRectangleLinesEx(closeRectangle, BorderThickness, CloseBorder);
        // Two strokes rather than a letter X, so the mark fills its button the same in any font.
        var topLeft = new Vector2(close.X + CloseMarkInset, close.Y + CloseMarkInset);
        var bottomRight = new Vector2(close.X + close.Width - CloseMarkInset, close.Y + close.Height - CloseMarkInset);
        Raylib.DrawLineEx(topLeft, bottomRight, CloseMarkThickness, PanelText);
        // The other diagonal swaps the corners' heights: on a 1280 wide screen the first runs
        // (1218, 34) to (1246, 62), this one (1246, 34) to (1218, 62).
        Raylib.DrawLineEx(new Vector2(bottomRight.X, topLeft.Y), new Vector2(topLeft.X, bottomRight.Y), CloseMarkThickness, PanelText);
    }

    private void DrawCentred(string line, float centreX, float centreY, int fontSize, Color color) =>
        textDrawer.DrawCentred(line, new Vector2(centreX, centreY), fontSize, color);

    /// <summary>
    /// Copies the numbers unscaled, so the result is still in virtual pixels.
    /// </summary>
    private static Rectangle ToRectangle(VirtualRectangle area) => new(area.X, area.Y, area.Width, area.Height);
}
