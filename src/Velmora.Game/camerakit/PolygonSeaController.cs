/*
 * SetBaseColor moves the current colour into the "before" slot and restarts the fade timer, except
 * on the first call. FixedUpdate places the object relative to its target and then ticks that
 * timer, whose callbacks report to SetTransitionRate. That method alone hands the property block
 * to the renderer, so colour changes become visible through it.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Drives the flat low-polygon sea: follows a target along z only, and cross-fades its base colour
/// through the renderer's property block ("_BeforeBaseColor" → "_BaseColor" by "_TransitionRate").
/// </summary>
public sealed class PolygonSeaController : Component
{
    public const string BaseColorProperty = "_BaseColor";
    public const string BeforeBaseColorProperty = "_BeforeBaseColor";
    public const string TransitionRateProperty = "_TransitionRate";

    public MeshRenderer? _seaRenderer;
    public Transform? _offsetTarget;
    public float _transitionDuration = 1f;

    private readonly MaterialPropertyBlock _materialPropertyBlock = new();
    private float _transitionRate;
    private Vector3 _initialPosition;
    private Vector3 _initialOffset;
    private Color _beforeBaseColor;
    private Color _currentBaseColor;
    private Timer? _transitionTimer;

    public float TransitionRate => _transitionRate;

    public void SetBaseColor(Color color)
    {
        // The fade starts from the last colour set, even if an earlier fade was still under way.
        _beforeBaseColor = _currentBaseColor;
        _currentBaseColor = color;
        _materialPropertyBlock.SetColor(BeforeBaseColorProperty, _beforeBaseColor);
        _materialPropertyBlock.SetColor(BaseColorProperty, _currentBaseColor);
        if (_transitionTimer is null)
        {
            // The duration is read once, here; later changes to _transitionDuration do not reach
            // the existing timer.
            _transitionTimer = new Timer(_transitionDuration)
            {
                OnUpdate = SetTransitionRate,
                OnCompleted = () => SetTransitionRate(1f),
            };

            // The first colour shows at once.
            SetTransitionRate(1f);
            return;
        }

        // Pushes the new colour pair at rate 0 before the timer runs, so the old colour stays on
        // screen until the first tick.
        SetTransitionRate(0f);
        _transitionTimer.Start();
    }

    protected override void Awake()
    {
        _initialPosition = Transform.Position;
        // Taken once: sea at z 10 and target at z 4 give 6, so a target at z 9 puts the sea at 15.
        // A target assigned after Awake gets offset 0.
        _initialOffset = _offsetTarget is null ? Vector3.Zero : Transform.Position - _offsetTarget.Position;
    }

    protected override void FixedUpdate()
    {
        if (_offsetTarget is not null)
        {
            Transform.Position = new Vector3(_initialPosition.X, _initialPosition.Y, _offsetTarget.Position.Z + _initialOffset.Z);
        }

        _transitionTimer?.ManualFixedUpdate();
    }

    private void SetTransitionRate(float rate)
    {
        _transitionRate = rate;
        _materialPropertyBlock.SetFloat(TransitionRateProperty, rate);
        _seaRenderer?.SetPropertyBlock(_materialPropertyBlock);
    }
}
