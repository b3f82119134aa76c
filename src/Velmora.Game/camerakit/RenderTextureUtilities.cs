using Velmora.Engine;

namespace Utilities;

/// <summary>Creating and clearing render textures.</summary>
public static class RenderTextureUtilities
{
    /// <summary>Clears colour and depth to transparent black, leaving the active target as it was.</summary>
    public static void ClearRenderTexture(RenderTexture targetRenderTexture)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = targetRenderTexture;
        GL.Clear(true, true, Color.Clear);
        RenderTexture.Active = previous;
        Log.Message("[RenderTextureUtilities] ClearRenderTexture: " + targetRenderTexture.Name);
    }

    /// <summary>A texture <paramref name="baseWidth"/> wide and ceiling(baseWidth / aspect) high, no depth, 8-bit RGBA, linear.</summary>
    public static RenderTexture CreateExpandedAspectTexture(float aspect, int baseWidth) =>
        new(baseWidth, (int)MathF.Ceiling(baseWidth / aspect), 0, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear);

    /// <summary>Square textures of side maxSize, maxSize / 2, ... down to 1, largest first.</summary>
    public static List<RenderTexture> CreateRenderTexturePyramid(int maxSize, RenderTextureFormat format)
    {
        var pyramid = new List<RenderTexture>();
        for (var size = maxSize; size >= 1; size /= 2)
        {
            pyramid.Add(new RenderTexture(size, size, 0, format, RenderTextureReadWrite.Linear));
        }

        return pyramid;
    }
}
