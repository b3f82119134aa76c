using System.Numerics;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>
/// The way out of an ad that never reports its end: a button in the top right corner, on a canvas
/// beneath the ad network's own screens, so it only shows once the ad's screen is gone.
/// </summary>
internal static class EmergencyNextButton
{
    /// <summary>Below the house ads' canvas (1000), above the game's screens.</summary>
    public const int SortOrder = 900;

    public static Button Build()
    {
        var canvas = UIBuilder.Canvas("AdServiceCanvas", SortOrder);
        // Over the game's top-right button (170 × 60 at 20 from the corner, outline included), which
        // does nothing useful while an ad holds the flow: the player sees one way on, not two half buttons.
        var rect = UIBuilder.Element(canvas.Transform, "EmergencyNextButton", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(220f, 84f), new Vector2(1f, 1f));
        return UIBuilder.Button(rect, "Next  >", 30f, new Color(0.15f, 0.15f, 0.18f, 0.9f), Color.White, outlineWidth: 2f, outlineColor: Color.White);
    }
}
