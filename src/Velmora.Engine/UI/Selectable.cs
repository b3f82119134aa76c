namespace Velmora.Engine;

/// <summary>
/// An element that takes input (button, slider, toggle). It shows its state by tinting its target
/// graphic: normal, pressed while a press that began on it is held, dimmed when it does not take input.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A press that began on this element is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under no canvas group that blocks input.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAbove(GameObject);

    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsPressed = true;
            ApplyTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    // The groups above may change at any time: refresh the tint once the frame's work is done.
    protected internal override void LateUpdate() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = DisabledTint;
        }
    }

    private void ApplyTint()
    {
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = CurrentTint;
        }
    }
}
