using System.Collections;
using Velmora.Engine;

namespace Utilities;

/// <summary>Fades a canvas group in and out, activating it before a fade-in and deactivating it after a fade-out.</summary>
public sealed class CanvasGroupFader : Component
{
    internal CanvasGroup? _canvasGroup;
    internal float _fadeInDuration = 0.5f;
    internal Ease _fadeInEase = Ease.OutCubic;
    internal float _fadeOutDuration = 0.5f;
    internal Ease _fadeOutEase = Ease.OutCubic;
    internal FadeInCallback _onFadeInCallback = new();
    internal FadeOutCallback _onFadeOutCallback = new();
    internal Tween? tween;

    /// <summary>The group a scene would give it.</summary>
    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public FadeInCallback OnFadeInCallback => _onFadeInCallback;

    public FadeOutCallback OnFadeOutCallback => _onFadeOutCallback;

    public void FadeIn()
    {
        if (_canvasGroup is null)
        {
            return;
        }

        StopTween();
        _canvasGroup.GameObject.SetActive(true);
        tween = _canvasGroup.Fade(1f, _fadeInDuration).SetEase(_fadeInEase).OnComplete(_onFadeInCallback.Invoke);
    }

    public void FadeOut()
    {
        if (_canvasGroup is null)
        {
            return;
        }

        StopTween();
        tween = _canvasGroup.Fade(0f, _fadeOutDuration).SetEase(_fadeOutEase).OnComplete(CompleteFadeOut);
    }

    /// <summary>The fade-in as a sequence, with the default easing; it leaves the running animation alone.</summary>
    public IEnumerator CoFadeIn()
    {
        if (_canvasGroup is null)
        {
            yield break;
        }

        _canvasGroup.GameObject.SetActive(true);
        yield return _canvasGroup.Fade(1f, _fadeInDuration).OnComplete(_onFadeInCallback.Invoke).WaitForCompletion();
    }

    /// <summary>The fade-out as a sequence, with the default easing; it leaves the running animation alone.</summary>
    public IEnumerator CoFadeOut()
    {
        if (_canvasGroup is null)
        {
            yield break;
        }

        yield return _canvasGroup.Fade(0f, _fadeOutDuration).OnComplete(CompleteFadeOut).WaitForCompletion();
    }

    public void Show()
    {
        StopTween();
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 1f;
            _canvasGroup.GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        StopTween();
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => StopTween();

    private void CompleteFadeOut()
    {
        _onFadeOutCallback.Invoke();
        _canvasGroup?.GameObject.SetActive(false);
    }

    private void StopTween()
    {
        tween?.Kill();
        tween = null;
    }

    /// <summary>Raised when a fade-in completes.</summary>
    public sealed class FadeInCallback : UIEvent;

    /// <summary>Raised when a fade-out completes, before the group is deactivated.</summary>
    public sealed class FadeOutCallback : UIEvent;
}
