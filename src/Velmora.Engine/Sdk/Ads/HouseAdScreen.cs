/*
 * Builds the UI of a full-screen ad and holds the campaigns it can advertise. The constructor
 * makes the whole tree at once with the close button inactive; the owner then passes the time left
 * to ShowRemaining, which updates the countdown and, at zero or below, brings the button up. A
 * click only calls the onClose callback, so the owner must call Destroy to take the screen down.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A full-screen house ad: a dark backdrop that takes every touch, a card with the campaign, a countdown
/// and, once the ad may close, a close button.
/// </summary>
internal sealed class HouseAdScreen
{
    /// <summary>Above every screen of the game and the kit.</summary>
    public const int SortOrder = 1000;

    /// <summary>
    /// The canvas object, with everything else beneath it, so destroying it removes the whole ad.
    /// </summary>
    private readonly GameObject _root;
    private readonly Text _countdown;
    private readonly Button _closeButton;

    public HouseAdScreen(HouseAdCampaign campaign, bool rewarded, Action onClose)
    {
        var canvas = UIBuilder.Canvas("HouseAdCanvas", SortOrder);
        _root = canvas.GameObject;
        UIBuilder.Image(UIBuilder.Stretched(canvas.Transform, "Backdrop"), new Color(0.02f, 0.02f, 0.05f, 0.88f));

        var card = UIBuilder.Element(canvas.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 500f));
        UIBuilder.Image(card, campaign.Background, ImageShape.RoundedRectangle, 4f, Color.White).Roundness = 0.08f;

        var badge = UIBuilder.Element(card.Transform, "Badge", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(rewarded ? 150f : 64f, 40f), new Vector2(0f, 1f));
        UIBuilder.Image(badge, new Color(1f, 0.85f, 0.2f), ImageShape.RoundedRectangle);
        UIBuilder.Text(UIBuilder.Stretched(badge.Transform, "BadgeLabel"), rewarded ? "REWARD" : "AD", 24f, Color.Black);

        // Title, icon and tagline are stacked around the card's centre: offsets of 110, 0 and -100
        // with heights of 90, 120 and 60 leave gaps of 5 and 10 between them.
        var title = UIBuilder.Element(card.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(700f, 90f));
        UIBuilder.Text(title, campaign.Title, 56f, Color.White, shadow: new Color(0f, 0f, 0f, 0.5f));

        var icon = UIBuilder.Element(card.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(120f, 120f));
        UIBuilder.Image(icon, campaign.Accent, campaign.Icon, 3f, Color.White);

        var body = UIBuilder.Element(card.Transform, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(700f, 60f));
        UIBuilder.Text(body, campaign.Tagline, 30f, new Color(1f, 1f, 1f, 0.9f));

        var countdown = UIBuilder.Element(card.Transform, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 44f));
        _countdown = UIBuilder.Text(countdown, string.Empty, 26f, new Color(1f, 1f, 1f, 0.8f));

        var close = UIBuilder.Element(card.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(64f, 64f), new Vector2(1f, 1f));
        var closeButton = UIBuilder.Button(close, string.Empty, 30f, new Color(0f, 0f, 0f, 0.6f), Color.White, ImageShape.Ellipse, 3f, Color.White);
        // The cross lies over the button, so it must not be a raycast target, or it would take the
        // clicks meant for the button.
        UIBuilder.Image(UIBuilder.Stretched(close.Transform, "Cross", 18f), Color.White, ImageShape.Cross, 5f, Color.White).RaycastTarget = false;
        closeButton.OnClick.AddListener(onClose);
        _closeButton = closeButton;
        // CloseButton reads this active state, so it gives null until ShowRemaining turns the
        // button on.
        _closeButton.GameObject.SetActive(false);
    }

    /// <summary>The close button while it shows.</summary>
    public Button? CloseButton => _closeButton.GameObject.ActiveSelf ? _closeButton : null;

    /// <summary>
    /// Called once when the ad opens and then on each tick after the paying one, also past zero
    /// while the ad waits to be closed. Nothing here hides the button again.
    /// </summary>
    public void ShowRemaining(float seconds, bool rewarded)
    {
        if (seconds > 0f)
        {
            // Rounded up, so 4.2 s left reads 5 and 0.1 s reads 1; the countdown does not show 0
            // while the ad is still held open.
            var whole = ((int)MathF.Ceiling(seconds)).ToString(CultureInfo.InvariantCulture);
            _countdown.Value = rewarded ? "Reward in " + whole + " s" : "You can close this ad in " + whole + " s";
        }
        else
        {
            _countdown.Value = rewarded ? "Reward granted - close to continue" : string.Empty;
            _closeButton.GameObject.SetActive(true);
        }
    }

    public void Destroy() => GameObject.Destroy(_root);
}

/// <summary>What a house ad promotes.</summary>
internal sealed record HouseAdCampaign(string Title, string Tagline, Color Background, Color Accent, ImageShape Icon)
{
    /// <summary>
    /// PickCampaign draws an index from this array's length, so a new entry joins the draw by
    /// itself, but it can also change which campaigns a given seed picks. The array must not be
    /// empty, as each ad shown needs one.
    /// </summary>
    public static readonly HouseAdCampaign[] All =
    [
        new("Pocket Forge", "Hammer, quench, sell. One tap per swing.", new Color(0.55f, 0.2f, 0.12f), new Color(1f, 0.55f, 0.15f), ImageShape.Star),
        new("Orbit Drift", "Slingshot round planets. Don't touch the sun.", new Color(0.1f, 0.16f, 0.4f), new Color(0.4f, 0.8f, 1f), ImageShape.Ellipse),
        new("Stack Keep", "Build the tallest tower before the storm.", new Color(0.12f, 0.35f, 0.2f), new Color(0.6f, 0.95f, 0.5f), ImageShape.Triangle),
    ];
}
