namespace Tavrik.HyperCasual;

/// <summary>
/// One render configuration the resolution tuning can pick: chosen by its shadow-map size against the
/// longer rendered side, it carries the multisample count and its own render scale once active.
/// </summary>
public sealed class RenderPipelineAsset
{
    public int mainLightShadowmapResolution;
    public int msaaSampleCount = 1;
    public float renderScale = 1f;

    public RenderPipelineAsset(int mainLightShadowmapResolution) => this.mainLightShadowmapResolution = mainLightShadowmapResolution;
}
