/*
 * Builds the banner's UI tree once, in the constructor, and afterwards only changes what it shows.
 * Show copies a campaign's title and tagline into the two text elements and then activates the
 * canvas object; Hide deactivates that object and leaves the texts as they were. Visible reads the
 * same active flag, so there is no second state to keep in step.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>The banner: a strip at the bottom (or top) centre in its background colour with a one-line house ad.</summary>
internal sealed class HouseBanner
{
    /// <summary>Over the game's screens, under full-screen ads.</summary>
    public const int SortOrder = 950;

    public static readonly Vector2 Size = new(600f, 72f);

    private readonly GameObject _root;
    private readonly Image _background;
    private readonly Text _title;
    private readonly Text _tagline;

    public HouseBanner(BannerPosition position)
    {
        var canvas = UIBuilder.Canvas("HouseBannerCanvas", SortOrder);
        _root = canvas.GameObject;
        var bottom = position == BannerPosition.BottomCenter;
        // Bottom centre gives (0.5, 0), any other position (0.5, 1).
        var anchor = new Vector2(0.5f, bottom ? 0f : 1f);
        var strip = UIBuilder.Element(canvas.Transform, "Banner", anchor, Vector2.Zero, Size, anchor);
        _background = UIBuilder.Image(strip, Color.White);
        _background.RaycastTarget = true;
        var badge = UIBuilder.Element(strip.Transform, "BannerBadge", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 26f), new Vector2(0f, 0.5f));
        UIBuilder.Image(badge, new Color(1f, 0.85f, 0.2f), ImageShape.RoundedRectangle);
        UIBuilder.Text(UIBuilder.Stretched(badge.Transform, "BannerBadgeLabel"), "AD", 16f, Color.Black);
        var ink = new Color(0.1f, 0.1f, 0.15f);
        // The badge ends at 12 + 44 = 56, so text from 68 leaves a gap of 12, and 68 + 520 = 588
        // leaves 12 before the strip's width of 600. The two text heights with their offsets, 6 +
        // 34 + 26 + 6, fill its height of 72.
        var title = UIBuilder.Element(strip.Transform, "BannerTitle", new Vector2(0f, 1f), new Vector2(68f, -6f), new Vector2(520f, 34f), new Vector2(0f, 1f));
        _title = UIBuilder.Text(title, string.Empty, 26f, ink, TextAnchor.MiddleLeft);
        var tagline = UIBuilder.Element(strip.Transform, "BannerTagline", new Vector2(0f, 0f), new Vector2(68f, 6f), new Vector2(520f, 26f), new Vector2(0f, 0f));
        _tagline = UIBuilder.Text(tagline, string.Empty, 18f, ink, TextAnchor.MiddleLeft);
        // Hidden until the first Show, because both texts are still empty.
        _root.SetActive(false);
    }

    public bool Visible => _root.ActiveSelf;

    public Color Background
    {
        get => _background.Color;
        set => _background.Color = value;
    }

    public void Show(HouseAdCampaign campaign)
    {
        _title.Value = campaign.Title;
        _tagline.Value = campaign.Tagline;
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);
}
