using System.Globalization;
using System.Numerics;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// A frame-rate readout in the top-left corner: the smoothed average, a "spike" rate that rare long
/// frames pull down (the smoothed frame time to the eighth power, taken back to a rate), and the
/// render size and DPI the kit uses.
/// </summary>
public sealed class FpsView : Component
{
    public const string TemplatePath = "Tavrik/Prefabs/FpsView";

    public Text? text;
    public float spikePower = 8f;
    public float interpolation = 0.05f;

    private SystemService? systemService;
    private float frameTime;
    private float frameTimePowered;
    private bool sampled;

    public float AverageFps => 1f / frameTime;

    public float SpikeFps => 1f / MathF.Pow(frameTimePowered, 1f / spikePower);

    public void Show(SystemService systemService)
    {
        this.systemService = systemService;
        if (text is not null)
        {
            text.Enabled = true;
        }
    }

    public void Hide()
    {
        if (text is not null)
        {
            text.Enabled = false;
        }
    }

    public static Template CreateTemplate() => new("FpsView", root =>
    {
        KitUI.Root(root);
        var view = root.AddComponent<FpsView>();
        var rect = UIBuilder.Element(root.Transform, "Text", new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(360f, 100f), new Vector2(0f, 1f));
        view.text = UIBuilder.Text(rect, string.Empty, 26f, Color.White, TextAnchor.UpperLeft, new Color(0f, 0f, 0f, 0.8f));
        view.text.Enabled = false;
    });

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var powered = MathF.Pow(dt, spikePower);
        if (!sampled)
        {
            // Starting from the first frame instead of from 0 s: the first readings are not a thousand fps.
            sampled = true;
            frameTime = dt;
            frameTimePowered = powered;
        }
        else
        {
            var k = Math.Clamp(interpolation, 0f, 1f);
            frameTime += (dt - frameTime) * k;
            frameTimePowered += (powered - frameTimePowered) * k;
        }

        if (text is { Enabled: true } label)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}",
                AverageFps, SpikeFps, systemService?.ScreenWidth ?? Screen.Width, systemService?.ScreenHeight ?? Screen.Height,
                systemService?.ScreenDpi ?? Screen.Dpi);
        }
    }
}
