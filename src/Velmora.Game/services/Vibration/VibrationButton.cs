using Velmora.Engine;

/// <summary>
/// An on/off button for the vibration switch on a settings screen: its icon shows the state, a click
/// flips it and reports the new state. The screen passes the kit's switch in and stores what comes out.
/// </summary>
public sealed class VibrationButton : Component
{
    public RectTransform? root;
    public Button? button;
    public Image? iconImage;
    public Sprite? onSprite;
    public Sprite? offSprite;

    private Action<bool>? onChange;
    private bool on;

    public bool IsOn => on;

    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClick);
        }

        on = initialState;
        if (root is not null)
        {
            root.LocalScale = visible ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        }

        this.onChange = onChange;
        UpdateIcon();
    }

    private void OnClick()
    {
        on = !on;
        UpdateIcon();
        onChange?.Invoke(on);
    }

    private void UpdateIcon()
    {
        if (iconImage is not null && (on ? onSprite : offSprite) is { } sprite)
        {
            iconImage.Sprite = sprite;
        }
    }
}
