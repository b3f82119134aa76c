/*
 * Builds the result interface in code and hands its parts to a UIManager, which runs them from
 * then on. Build makes the two badges, each with a LevelResultUIAnimation that shows and scales
 * it, then the button, marker and readout, and finally fills the manager's fields. All of this
 * happens inside one construction scope, because the manager's Awake uses those fields. The
 * returned object only keeps references to the finished parts.
 */
using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The in-game screen layer as the scene holds it: a canvas with the "cleared" and "failed" badges
/// (drawn with shapes and text), the retry button, the player's marker along the bottom and the drag
/// readout, wired into a <see cref="UIManager"/>.
/// </summary>
public sealed class ResultScreen
{
    public static readonly Color Gold = Color.FromBytes(255, 196, 56);
    public static readonly Color Ink = Color.FromBytes(40, 28, 52);
    public static readonly Color Cream = Color.FromBytes(255, 248, 230);
    public static readonly Color Danger = Color.FromBytes(214, 64, 69);
    public static readonly Color Sky = Color.FromBytes(63, 169, 245);

    private ResultScreen(Canvas canvas, UIManager manager, LevelResultUIAnimation completed, LevelResultUIAnimation failed,
        Button retry, Image marker, Text readout)
    {
        Canvas = canvas;
        Manager = manager;
        Completed = completed;
        Failed = failed;
        RetryButton = retry;
        PlayerMarker = marker;
        InputReadout = readout;
    }

    public Canvas Canvas { get; }
    public UIManager Manager { get; }
    public LevelResultUIAnimation Completed { get; }
    public LevelResultUIAnimation Failed { get; }
    public Button RetryButton { get; }
    public Image PlayerMarker { get; }
    public Text InputReadout { get; }

    /// <summary>Builds the screen; its components wake once the tree is complete.</summary>
    public static ResultScreen Build(int sortOrder = 10)
    {
        // Held until the method returns, after the manager's fields are set. UIManager.Awake hides
        // the badges and subscribes to the retry button; if it ran with those fields still null,
        // both badges would stay visible and clicks would go unheard.
        using var _ = Scene.Current.BeginConstruction();
        var canvas = UIBuilder.Canvas("ResultCanvas", sortOrder);
        var root = canvas.Transform;

        // The badge is built first, as an argument, because the animation needs an image to show
        // and scale.
        var completed = Pop(root, "CompletedLevel", BuildClearedBadge(root));
        var failed = Pop(root, "FailedLevel", BuildFailedBadge(root));

        var retryRect = UIBuilder.Element(root, "RetryButton", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 96f));
        var retry = UIBuilder.Button(retryRect, "RETRY", 50f, Sky, Color.White, outlineWidth: 6f, outlineColor: Ink);

        // Above the 72-unit ad banner strip along the bottom, "YOU" label included.
        var markerRect = UIBuilder.Element(root, "PlayerAnnotation", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(44f, 36f));
        var marker = UIBuilder.Image(markerRect, Gold, ImageShape.Triangle, 4f, Ink);
        // Near the centre the marker lies over the retry button (heights 102 to 138 against 102 to
        // 198), so it must let clicks through.
        marker.RaycastTarget = false;
        // Hung from the marker so that it follows when UIManager moves it. With centred pivots the
        // marker's lower edge is at 120 - 18 = 102, the label's centre at 86 and its lower edge at
        // 74, just clear of the 72-unit strip; lowering either one needs this sum again.
        var youRect = UIBuilder.Element(markerRect.Transform, "YouLabel", new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(80f, 24f));
        UIBuilder.Text(youRect, "YOU", 22f, Cream, shadow: new Color(0f, 0f, 0f, 0.9f));

        // Anchor and pivot are both the top left corner, so the offset is a plain 16-unit margin.
        // UIManager writes the text only after Initialize has given it an input controller.
        var readoutRect = UIBuilder.Element(root, "InputPositionView", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 30f), new Vector2(0f, 1f));
        var readout = UIBuilder.Text(readoutRect, string.Empty, 22f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.UpperLeft);

        var manager = canvas.GameObject.AddComponent<UIManager>();
        manager._completedLevelAnimation = completed;
        manager._failedLevelAnimation = failed;
        manager._playerAnnotationImage = marker;
        manager._inputPositionView = readout;
        manager._retryButton = retry;
        return new ResultScreen(canvas, manager, completed, failed, retry, marker, readout);
    }

    private static LevelResultUIAnimation Pop(Transform root, string name, Image badge)
    {
        // The animation sits on its own object beside the badge, because its Init deactivates the
        // badge's object and would otherwise switch off the component as well.
        var animation = new GameObject(name + "Animation", root).AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = badge;
        return animation;
    }

    // A gold plaque with three stars over it and the word in bold letters.
    private static Image BuildClearedBadge(Transform root)
    {
        // Stars, inner panel and label are children of this element, so hiding or scaling the
        // returned plaque carries them along.
        var rect = UIBuilder.Element(root, "CompletedLevelImage", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(520f, 160f));
        var plaque = UIBuilder.Image(rect, Gold, ImageShape.RoundedRectangle, 8f, Ink);
        plaque.Roundness = 0.5f;
        var inner = UIBuilder.Image(UIBuilder.Stretched(rect.Transform, "Inner", 18f), new Color(1f, 1f, 1f, 0.18f), ImageShape.RoundedRectangle);
        inner.Roundness = 0.5f;
        inner.RaycastTarget = false;
        // The three arrays are read by the same index, left to right. The plaque reaches 80 above
        // its centre; the outer stars span 48 to 132 and the larger middle one 63 to 173, so all
        // three straddle the top edge.
        float[] starX = [-130f, 0f, 130f];
        float[] starY = [90f, 118f, 90f];
        float[] starSize = [84f, 110f, 84f];
        for (var i = 0; i < 3; i++)
        {
            var starRect = UIBuilder.Element(rect.Transform, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(starX[i], starY[i]), new Vector2(starSize[i]));
            UIBuilder.Image(starRect, Color.FromBytes(255, 230, 90), ImageShape.Star, 5f, Ink).RaycastTarget = false;
        }

        UIBuilder.Text(UIBuilder.Stretched(rect.Transform, "Label"), "CLEARED!", 88f, Cream, shadow: Ink);
        return plaque;
    }

    // A red plaque with a crossed disc and the word.
    private static Image BuildFailedBadge(Transform root)
    {
        // Same place and size as the cleared badge; they can share it because both start hidden
        // and each result sequence shows just its own.
        var rect = UIBuilder.Element(root, "FailedLevelImage", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(520f, 160f));
        var plaque = UIBuilder.Image(rect, Danger, ImageShape.RoundedRectangle, 8f, Ink);
        plaque.Roundness = 0.5f;
        var discRect = UIBuilder.Element(rect.Transform, "Disc", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(104f, 104f));
        UIBuilder.Image(discRect, Cream, ImageShape.Ellipse, 6f, Ink).RaycastTarget = false;
        var crossRect = UIBuilder.Element(discRect.Transform, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f));
        UIBuilder.Image(crossRect, Danger, ImageShape.Cross, 14f).RaycastTarget = false;
        // Shifted 60 to the right to make room for the disc. Measured from the plaque's centre,
        // the disc ends at -118 and this box runs from -130 to 250, inside the right edge at 260.
        var labelRect = UIBuilder.Element(rect.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(380f, 160f));
        UIBuilder.Text(labelRect, "FAILED", 88f, Cream, shadow: Ink);
        return plaque;
    }
}
