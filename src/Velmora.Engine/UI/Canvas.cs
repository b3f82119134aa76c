using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The root of a screen-space interface drawn over the 3D scene. Its elements are laid out in
/// canvas units of <see cref="ReferenceResolution"/> and scaled with the window: the factor blends
/// (in log space) between fitting the width and fitting the height by <see cref="MatchWidthOrHeight"/>.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    [ThreadStatic] private static Vector2? _screenSize;
    [ThreadStatic] private static List<Canvas>? _active;

    /// <summary>The screen (window) size in pixels that canvases fill; the host sets it every frame.</summary>
    public static Vector2 ScreenSize
    {
        get => _screenSize ?? DefaultScreenSize;
        set => _screenSize = value;
    }

    /// <summary>Enabled canvases of this thread's scenes, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> Active => _active ??= new List<Canvas>();

    /// <summary>Higher draws on top and is hit first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultScreenSize;

    /// <summary>0 fits the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            {
                return 1f;
            }

            var logWidth = MathF.Log2(screen.X / reference.X);
            var logHeight = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * MathX.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>Canvas units of the whole screen.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    internal RectTransform.Frame RootFrame
    {
        get
        {
            var factor = ScaleFactor;
            return new RectTransform.Frame(Vector2.Zero, new Vector2(factor), Vector2.Zero, ScreenSize / factor);
        }
    }

    /// <summary>Active canvases of <paramref name="scene"/>, lowest sort order first (the drawing order).</summary>
    public static void CollectDrawOrder(Scene scene, List<Canvas> into)
    {
        foreach (var canvas in Active)
        {
            if (canvas.GameObject.Scene == scene && canvas.IsActiveAndEnabled)
            {
                into.Add(canvas);
            }
        }

        // Stable: equal sort orders keep the order they were enabled in.
        var ordered = into.OrderBy(c => c.SortOrder).ToArray();
        into.Clear();
        into.AddRange(ordered);
    }

    protected internal override void OnEnable() => ((List<Canvas>)Active).Add(this);

    protected internal override void OnDisable() => ((List<Canvas>)Active).Remove(this);
}
