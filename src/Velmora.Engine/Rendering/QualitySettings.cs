namespace Velmora.Engine;

/// <summary>The scene's render quality: resolution scale and multisampling.</summary>
public sealed class RenderQuality
{
    private float _renderScale = 1f;
    private int _antiAliasing;

    /// <summary>Fraction of the window's resolution the scene renders at, 0.1..1.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>Multisample count: 0 (off), 2, 4 or 8; other values round down to one of these.</summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }
}

/// <summary>Static view of the current scene's <see cref="RenderQuality"/>.</summary>
public static class QualitySettings
{
    private static RenderQuality Quality => Scene.Current.Service<RenderQuality>();

    public static float RenderScale
    {
        get => Quality.RenderScale;
        set => Quality.RenderScale = value;
    }

    public static int AntiAliasing
    {
        get => Quality.AntiAliasing;
        set => Quality.AntiAliasing = value;
    }
}
