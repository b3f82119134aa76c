using Velmora.Engine;

namespace Utilities;

/// <summary>Keeps an element's pivot at fixed fractions of the screen, measured from the bottom left.</summary>
public sealed class UIRelativeTransform : Component
{
    internal RectTransform? _rectTransform;
    internal float _posLeftPercentage = 0.5f;
    internal float _posTopPercentage = 0.5f;

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        if (_rectTransform is null)
        {
            return;
        }

        var z = _rectTransform.Position.Z;
        _rectTransform.Position = new System.Numerics.Vector3(_posLeftPercentage * Screen.Width, _posTopPercentage * Screen.Height, z);
    }
}
