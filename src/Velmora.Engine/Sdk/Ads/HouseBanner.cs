using System.Numerics;

namespace Velmora.Engine;

/// <summary>The banner: a strip at the bottom (or top) centre in its background colour with a one-line house ad.</summary>
internal sealed class HouseBanner
{
    /// <summary>Over the game's screens, under full-screen ads.</summary>
    public const int SortOrder = 950;

    public static readonly Vector2 Size = new(640f, 80f);

    private readonly GameObject _root;
    private readonly Image _background;
    private readonly Text _label;

    public HouseBanner(BannerPosition position)
    {
        var canvas = UIBuilder.Canvas("HouseBannerCanvas", SortOrder);
        _root = canvas.GameObject;
        var bottom = position == BannerPosition.BottomCenter;
        var anchor = new Vector2(0.5f, bottom ? 0f : 1f);
        var strip = UIBuilder.Element(canvas.Transform, "Banner", anchor, Vector2.Zero, Size, anchor);
        _background = UIBuilder.Image(strip, Color.White);
        _background.RaycastTarget = true;
        _label = UIBuilder.Text(UIBuilder.Stretched(strip.Transform, "BannerLabel", 8f), string.Empty, 28f, new Color(0.1f, 0.1f, 0.15f));
        var badge = UIBuilder.Element(strip.Transform, "BannerBadge", new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(44f, 24f), new Vector2(0f, 1f));
        UIBuilder.Image(badge, new Color(1f, 0.85f, 0.2f), ImageShape.RoundedRectangle);
        UIBuilder.Text(UIBuilder.Stretched(badge.Transform, "BannerBadgeLabel"), "AD", 16f, Color.Black);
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
        _label.Value = campaign.Title + " - " + campaign.Tagline;
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);
}
