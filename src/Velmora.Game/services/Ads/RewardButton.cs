using System.Numerics;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// A button that offers a rewarded ad: greyed with a spinning loading icon until an ad is ready, then
/// in its own colours; a press plays its sound and calls back once until <see cref="Reset"/>.
/// </summary>
public sealed class RewardButton : Component, IPointerDownHandler
{
    /// <summary>Degrees per second the loading icon turns.</summary>
    private const float LoadingTurnSpeed = 360f;

    internal string? soundName;
    internal Color inactiveColorTint = new(0.5f, 0.5f, 0.5f, 1f);
    internal Image? baseImage;
    internal Image? movieIcon;
    internal Image? loadingIcon;
    internal Text? text;

    private bool loading;
    private Action? onDown;
    private Color originalMovieIconColor;
    private Color originalBaseColor;
    private SoundManager? soundManager;

    public bool Pressed { get; private set; }

    /// <summary><paramref name="free"/> hides the movie icon (nothing to watch); a non-empty <paramref name="textOverride"/> replaces the label.</summary>
    public void ManualStart(Action? onDown, bool free, string? textOverride, SoundManager? soundManager)
    {
        this.onDown = onDown;
        this.soundManager = soundManager;
        Pressed = false;
        if (free)
        {
            movieIcon?.GameObject.SetActive(false);
        }

        if (!string.IsNullOrEmpty(textOverride) && text is not null)
        {
            text.Value = textOverride;
        }

        originalMovieIconColor = movieIcon?.Color ?? Color.White;
        originalBaseColor = baseImage?.Color ?? Color.White;
    }

    public void ManualUpdate(bool rewardedReady, float deltaTime)
    {
        loading = !rewardedReady;
        if (loading || Pressed)
        {
            SetColors(inactiveColorTint, inactiveColorTint);
            if (!Pressed && loadingIcon is not null)
            {
                loadingIcon.GameObject.SetActive(true);
                loadingIcon.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -LoadingTurnSpeed * deltaTime * MathF.PI / 180f);
            }
        }
        else
        {
            SetColors(originalBaseColor, originalMovieIconColor);
            loadingIcon?.GameObject.SetActive(false);
        }
    }

    public void Reset() => Pressed = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (loading || Pressed || !IsActiveAndEnabled)
        {
            return;
        }

        Pressed = true;
        if (!string.IsNullOrEmpty(soundName) && soundManager is not null)
        {
            soundManager.PlaySe(soundName);
        }

        onDown?.Invoke();
    }

    private void SetColors(Color baseColor, Color movieColor)
    {
        if (baseImage is not null)
        {
            baseImage.Color = baseColor;
        }

        if (movieIcon is not null)
        {
            movieIcon.Color = movieColor;
        }
    }
}
