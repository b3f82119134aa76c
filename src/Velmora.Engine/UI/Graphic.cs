namespace Velmora.Engine;

/// <summary>
/// A visible interface element: a colour with alpha inside its <see cref="RectTransform"/>. The host
/// draws it with <see cref="DrawColor"/>: its colour, times the tint of the selectable that owns it,
/// with the alpha of every canvas group above it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer casts can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button, slider or toggle to show its state (normal, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rectTransform is { IsDestroyed: false }
        ? _rectTransform
        : _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public Color DrawColor
    {
        get
        {
            var color = Color * Tint;
            return color with { A = color.A * CanvasGroup.AlphaAbove(GameObject) };
        }
    }

    /// <summary>Active, enabled and not fully transparent.</summary>
    public bool IsDrawn => IsActiveAndEnabled && DrawColor.A > 0f;

    protected internal override void Awake() => _ = RectTransform;
}
