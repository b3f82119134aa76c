using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The finger that shows how to play: it slides from <see cref="start"/> to <see cref="end"/>, slowing
/// down and fading out, and starts over every <see cref="moveDuration"/> seconds.
/// </summary>
public sealed class Instruction : Component
{
    public Vector2 start;
    public Vector2 end;
    public float moveDuration = 1f;
    public GameObject? root;
    public Image? fingerImage;

    private float time;

    public bool Visible => root is { ActiveSelf: true };

    public void Show()
    {
        root?.SetActive(true);
        time = 0f;
        ManualUpdate(0f);
    }

    public void Hide() => root?.SetActive(false);

    public void ManualUpdate(float deltaTime)
    {
        if (!Visible)
        {
            return;
        }

        time += deltaTime;
        var cycle = time / moveDuration;
        var phase = cycle - MathF.Floor(cycle);
        var eased = Math.Clamp(1f - (1f - phase) * (1f - phase), 0f, 1f);
        if (fingerImage is not null)
        {
            fingerImage.RectTransform.AnchoredPosition = start + (end - start) * eased;
            fingerImage.Color = fingerImage.Color with { A = 1f - eased };
        }
    }
}
