using System.Globalization;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Spare frame rate above this buys DPI, then multisampling.</summary>
    private const float FastFps = 55f;

    /// <summary>Below this the DPI drops once multisampling is already off.</summary>
    private const float SlowFps = 24f;

    /// <summary>
    /// The multisample count the stored record asks for (1 without a record), for a window library that
    /// can only set multisampling when its window opens: a change takes effect at the next start.
    /// </summary>
    public static int StoredMsaa(IKeyValueStore store)
    {
        var record = JsonRecords.FromJson<SaveData>(store.GetString(settingsSaveDataKey, string.Empty));
        return record?.msaa is 2 or 4 ? record.msaa : 1;
    }

    /// <summary>Rendered width: the physical width at the current render scale.</summary>
    public int ScreenWidth => (int)Math.Ceiling(renderScale * physicalWidth);

    public int ScreenHeight => (int)Math.Ceiling(renderScale * physicalHeight);

    public float ScreenDpi => physicalDpi * renderScale;

    /// <summary>
    /// Renders at <paramref name="dpi"/> (never below <see cref="ResolutionSettings.minVmin"/> on the
    /// shorter side, never above the physical resolution) with <paramref name="msaa"/> samples, and
    /// returns the DPI in effect.
    /// </summary>
    internal float UpdateResolution(float dpi, int msaa)
    {
        float w = physicalWidth;
        float h = physicalHeight;
        var scale = dpi / physicalDpi;
        var sw = scale * w;
        var sh = scale * h;
        var minVmin = resolutionSettings.minVmin;
        if (Math.Min(sw, sh) < minVmin)
        {
            scale = minVmin / Math.Min(w, h);
            sw = scale * w;
            sh = scale * h;
        }

        renderScale = Math.Min(scale, 1f);
        var longer = Math.Max(sw, sh);

        var assets = resolutionSettings.pipelineAssets;
        if (assets is not { Length: > 0 })
        {
            throw new InvalidOperationException("解像度がありえない: " + longer.ToString(CultureInfo.InvariantCulture));
        }

        var index = PickPipelineAsset(assets, longer);
        var asset = assets[index < 0 ? LargestShadowAsset(assets) : index];

        Log.Message("SetReso: physicalDpi=" + Text(physicalDpi) + " settingDpi=" + Text(dpi) + " " + physicalWidth + "x" + physicalHeight
            + " scale=" + Text(renderScale) + " shadow=" + asset.mainLightShadowmapResolution + " msaa=" + msaa + " index=" + index);

        if (msaa is not (1 or 2 or 4))
        {
            msaa = 1;
        }

        asset.msaaSampleCount = msaa;
        asset.renderScale = 1f;
        QualitySettings.RenderScale = renderScale * asset.renderScale;
        QualitySettings.AntiAliasing = msaa == 1 ? 0 : msaa;
        return physicalDpi * renderScale;
    }

    /// <summary>After a level: more DPI or multisampling with frame rate to spare, less when it is short.</summary>
    internal void TryChangeResolution(float avgFrameTime)
    {
        if (saveData is null)
        {
            return;
        }

        var fps = 1000f / avgFrameTime;
        var dpi = saveData.renderDpi;
        var msaa = saveData.msaa;
        var newDpi = dpi;
        var newMsaa = msaa;
        if (fps > FastFps)
        {
            if (dpi >= physicalDpi)
            {
                newMsaa = msaa is 1 or 2 ? msaa * 2 : msaa;
            }
            else
            {
                newDpi = dpi * 1.1f;
            }
        }
        else if (msaa is 4 or 2)
        {
            newMsaa = msaa / 2;
        }
        else if (fps < SlowFps)
        {
            newDpi = dpi * 0.9f;
        }

        Log.Message("TryChangeReso: " + fps.ToString("F2", CultureInfo.InvariantCulture) + " dpi: " + Text(dpi) + " -> " + Text(newDpi)
            + " msaa: " + msaa + " -> " + newMsaa);
        if (newDpi == dpi && newMsaa == msaa)
        {
            return;
        }

        saveData.renderDpi = UpdateResolution(newDpi, newMsaa);
        saveData.msaa = newMsaa;
        Save();
    }

    /// <summary>The first asset with the smallest shadow map larger than <paramref name="longerSide"/>, or -1.</summary>
    private static int PickPipelineAsset(RenderPipelineAsset[] assets, float longerSide)
    {
        var best = -1;
        for (var i = 0; i < assets.Length; i++)
        {
            var resolution = assets[i].mainLightShadowmapResolution;
            if (resolution > longerSide && (best < 0 || resolution < assets[best].mainLightShadowmapResolution))
            {
                best = i;
            }
        }

        return best;
    }

    private static int LargestShadowAsset(RenderPipelineAsset[] assets)
    {
        var best = 0;
        for (var i = 1; i < assets.Length; i++)
        {
            if (assets[i].mainLightShadowmapResolution > assets[best].mainLightShadowmapResolution)
            {
                best = i;
            }
        }

        return best;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
