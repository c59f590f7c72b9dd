/*
 * Draws the banner on its own unscaled canvas, with an ad tag on the left, the text in the middle
 * and a close button on the right. Open stores the size and the callback before Build lays out the
 * parts, whose dimensions are all fractions of the strip's height.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The banner on screen: a strip of the requested pixel size at the bottom of the safe area, with a close button.</summary>
public sealed class BannerStrip : Behaviour
{
    private Action? _onClose;

    public ATSize Size { get; private set; }

    public RectTransform Strip { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    internal static BannerStrip Open(ATSize size, string text, Action onClose)
    {
        // Unscaled, so the strip's numbers are screen pixels as the request's are.
        var root = AdUi.RootCanvas("Banner", AdUi.BannerSortingOrder, scaleWithScreen: false);
        var banner = root.AddComponent<BannerStrip>();
        banner.Size = size;
        banner._onClose = onClose;
        banner.Build(text);
        return banner;
    }

    private void Build(string text)
    {
        var safe = Screen.SafeArea;
        var strip = AdUi.Rect("Strip", Transform, new Vector2(Size.width, Size.height));
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.Zero;
        strip.Pivot = Vector2.Zero;
        // Centres the strip across the safe area: with X 0, width 1080 and a strip of 1000, its
        // left edge is at 40. A strip wider than the area sticks out equally on both sides.
        strip.AnchoredPosition = new Vector2(safe.X + ((safe.Width - Size.width) / 2f), safe.Y);
        AdUi.Fill(strip, AdUi.Card, blocksTaps: true);
        Strip = strip;

        var height = Size.height;
        var tag = AdUi.Rect("Tag", strip, new Vector2(height * 0.9f, height * 0.45f));
        Anchor(tag, new Vector2(0f, 0.5f), new Vector2(height * 0.55f, 0f));
        AdUi.Fill(tag, AdUi.Accent);
        AdUi.Text(AdUi.Stretch("Text", tag), "广告", height * 0.28f, Engine.Color.White);

        // Leaves 1.2 heights free at each end, clear of the tag and the button: a 1080 by 100
        // strip gets 840 for text. The floor stops short strips from getting a negative width.
        var line = AdUi.Rect("Text", strip, new Vector2(Math.Max(0f, Size.width - (height * 2.4f)), height * 0.8f));
        AdUi.Text(line, text, height * 0.32f, AdUi.Ink);

        var close = AdUi.Rect("Close", strip, new Vector2(height * 0.7f, height * 0.7f));
        Anchor(close, new Vector2(1f, 0.5f), new Vector2(-height * 0.5f, 0f));
        // A tap only calls back; the strip does not remove itself.
        CloseButton = AdUi.Button(close, "×", height * 0.4f, AdUi.Muted, () => _onClose?.Invoke());
    }

    private static void Anchor(RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = offset;
    }
}
