using Velmora.Engine;

namespace Game;

/// <summary>
/// The pop of one result image: hidden until <see cref="BeginAnimation"/>, then it grows from
/// <see cref="baseScale"/> to <see cref="targetScale"/>, holds, and shrinks back, on game time.
/// </summary>
public sealed class LevelResultUIAnimation : Component
{
    public Image? levelCompleteImg;
    public float baseScale = 1f;
    public float targetScale = 2f;
    public float scaleInEdgeIn;
    public float scaleInEdgeOut = 0.2f;
    public float scaleOutEdgeIn = 0.3f;
    public float scaleOutEdgeOut = 0.5f;
    public float startTime = float.PositiveInfinity;

    /// <summary>From the start of a pop until the next <see cref="Init"/>.</summary>
    public bool IsPlayingAnim => Time.GameTime - startTime > 0f;

    public void Init()
    {
        levelCompleteImg?.GameObject.SetActive(false);
        startTime = float.PositiveInfinity;
    }

    public void BeginAnimation()
    {
        levelCompleteImg?.GameObject.SetActive(true);
        startTime = Time.GameTime;
    }

    /// <summary>The scale at <paramref name="t"/> seconds after the start: a trapezoid eased out quadratically.</summary>
    public float ScaleAt(float t)
    {
        var rise = Ramp(t, scaleInEdgeIn, scaleInEdgeOut);
        var fall = 1f - Ramp(t, scaleOutEdgeIn, scaleOutEdgeOut);
        var m = MathX.Clamp01(rise * fall);
        var eased = MathX.Clamp01(m * (2f - m));
        return baseScale + (targetScale - baseScale) * eased;
    }

    protected override void Update()
    {
        if (levelCompleteImg is null)
        {
            return;
        }

        var scale = ScaleAt(Time.GameTime - startTime);
        levelCompleteImg.RectTransform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, linear between (a step when they meet).</summary>
    private static float Ramp(float t, float from, float to)
    {
        if (to <= from)
        {
            return t >= from ? 1f : 0f;
        }

        return (Math.Clamp(t, from, to) - from) / (to - from);
    }
}
