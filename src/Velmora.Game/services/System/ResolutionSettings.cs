namespace Tavrik.HyperCasual;

/// <summary>Render-resolution tuning of the system service, as the scene sets it.</summary>
public sealed class ResolutionSettings
{
    public RenderPipelineAsset[] pipelineAssets =
    [
        new(1024),
        new(2048),
        new(4096),
    ];

    /// <summary>Render DPI used while nothing is stored.</summary>
    public float defaultRenderDpi = 250f;

    /// <summary>Lower bound in pixels for the shorter rendered side.</summary>
    public int minVmin = 480;
}
