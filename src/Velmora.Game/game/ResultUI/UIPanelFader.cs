using Velmora.Engine;

namespace Utilities;

/// <summary>Fades a panel image's alpha along a curve over a set time, once per physics step.</summary>
public sealed class UIPanelFader : Component
{
    internal Image? _panelImage;
    internal AnimationCurve _fadeAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal float _fromAlpha;
    internal float _toAlpha = 1f;
    internal float _fadeDuration = 1f;
    internal Color _defaultColor;
    internal Color _currentColor;
    internal float _fadeStartTime = float.NegativeInfinity;

    public bool IsFading => _fadeStartTime >= 0f;

    /// <summary>Sets what a scene would: the panel, the alphas it fades between, the time and the curve.</summary>
    public void Configure(Image panel, float fromAlpha, float toAlpha, float duration, AnimationCurve curve)
    {
        _panelImage = panel;
        _fromAlpha = fromAlpha;
        _toAlpha = toAlpha;
        _fadeDuration = duration;
        _fadeAnimationCurve = curve;
    }

    /// <summary>Hides the panel and shows its last colour again.</summary>
    public void Init()
    {
        if (_panelImage is null)
        {
            return;
        }

        _panelImage.GameObject.SetActive(false);
        _panelImage.Color = _currentColor;
    }

    public void BeginAnimation()
    {
        if (_panelImage is null)
        {
            return;
        }

        _panelImage.GameObject.SetActive(true);
        _currentColor = _defaultColor;
        _panelImage.Color = _currentColor;
        _fadeStartTime = Time.FixedTime;
    }

    protected override void Awake()
    {
        _defaultColor = _panelImage?.Color ?? Color.White;
        _currentColor = _defaultColor;
        Init();
    }

    protected override void FixedUpdate()
    {
        if (_fadeStartTime < 0f || _panelImage is null)
        {
            return;
        }

        var rate = _fadeDuration > 0f ? MathX.Clamp01((Time.FixedTime - _fadeStartTime) / _fadeDuration) : 1f;
        var curve = MathX.Clamp01(_fadeAnimationCurve.Evaluate(rate));
        _currentColor = _currentColor with { A = _fromAlpha + (_toAlpha - _fromAlpha) * curve };
        _panelImage.Color = _currentColor;
        if (rate >= 1f)
        {
            _fadeStartTime = float.NegativeInfinity;
        }
    }
}
