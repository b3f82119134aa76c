using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The root of a screen-space interface drawn over the 3D scene. Its elements are laid out in
/// canvas units of <see cref="ReferenceResolution"/> and scaled with the window: the factor blends
/// (in log space) between fitting the width and fitting the height by <see cref="MatchWidthOrHeight"/>.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultScreenSize = new(Display.DefaultWidth, Display.DefaultHeight);

    [ThreadStatic] private static List<Canvas>? _active;

    /// <summary>The current scene's screen (window) size in pixels, which canvases fill; the host keeps it up to date.</summary>
    public static Vector2 ScreenSize
    {
        get => Scene.CurrentOrNull is { } scene ? ScreenSizeOf(scene) : DefaultScreenSize;
        set
        {
            var display = Scene.Current.Service<Display>();
            display.Width = (int)value.X;
            display.Height = (int)value.Y;
        }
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
            var screen = ScreenSizeOf(GameObject.Scene);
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
    public Vector2 Size => ScreenSizeOf(GameObject.Scene) / ScaleFactor;

    internal RectTransform.Frame RootFrame
    {
        get
        {
            var factor = ScaleFactor;
            return new RectTransform.Frame(Vector2.Zero, new Vector2(factor), Vector2.Zero, ScreenSizeOf(GameObject.Scene) / factor);
        }
    }

    public static Vector2 ScreenSizeOf(Scene scene)
    {
        var display = scene.Service<Display>();
        return new Vector2(display.Width, display.Height);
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

        // Stable insertion sort, in place (a handful of canvases, every frame): equal sort orders keep
        // the order they were enabled in.
        for (var i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortOrder > canvas.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = canvas;
        }
    }

    protected internal override void OnEnable() => ((List<Canvas>)Active).Add(this);

    protected internal override void OnDisable() => ((List<Canvas>)Active).Remove(this);
}
