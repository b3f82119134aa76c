using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The desktop's stand-in for a store's rating sheet: a card over the game with five stars and
/// "NOT NOW". Any of them closes it; which one is logged, never told to the app.
/// </summary>
internal sealed class ReviewCard
{
    /// <summary>With the full-screen ads: above every screen of the game and the kit.</summary>
    public const int SortOrder = 1000;

    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.15f);

    private readonly GameObject _root;

    public ReviewCard(Action<int> onClose)
    {
        var canvas = UIBuilder.Canvas("ReviewCardCanvas", SortOrder);
        _root = canvas.GameObject;
        UIBuilder.Image(UIBuilder.Stretched(canvas.Transform, "Backdrop"), new Color(0f, 0f, 0f, 0.5f)).RaycastTarget = true;

        var card = UIBuilder.Element(canvas.Transform, "ReviewCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 340f));
        UIBuilder.Image(card, Color.White, ImageShape.RoundedRectangle, 3f, Ink).Roundness = 0.12f;
        var title = UIBuilder.Element(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 60f));
        UIBuilder.Text(title, "Enjoying " + ProductInfo.ProductName + "?", 40f, Ink);
        var line = UIBuilder.Element(card.Transform, "Line", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(560f, 36f));
        UIBuilder.Text(line, "Tap a star to rate it in the store.", 24f, new Color(0.35f, 0.35f, 0.4f));

        var stars = new List<Button>();
        for (var i = 0; i < 5; i++)
        {
            var rating = i + 1;
            var star = UIBuilder.Element(card.Transform, "Star" + rating, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 84f, -10f), new Vector2(72f, 72f));
            var button = UIBuilder.Button(star, string.Empty, 10f, Gold, Ink, ImageShape.Star, 3f, Ink);
            button.OnClick.AddListener(() => onClose(rating));
            stars.Add(button);
        }

        Stars = stars;
        var later = UIBuilder.Element(card.Transform, "NotNowButton", new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(220f, 60f));
        NotNow = UIBuilder.Button(later, "NOT NOW", 26f, new Color(0.85f, 0.85f, 0.88f), Ink, ImageShape.RoundedRectangle, 2f, Ink);
        NotNow.OnClick.AddListener(() => onClose(0));
    }

    public IReadOnlyList<Button> Stars { get; }

    public Button NotNow { get; }

    public void Destroy() => GameObject.Destroy(_root);
}
