using Velmora.Engine;

namespace Game;

/// <summary>
/// Puts the level's light under the main camera (keeping its world placement), so the light turns with
/// the view. The light then no longer lies under the level, so it goes when this component goes.
/// </summary>
public sealed class LightController : Component
{
    internal Light? _light;

    protected override void Awake()
    {
        if (_light is not null && Camera.Main is { } camera)
        {
            _light.Transform.SetParent(camera.Transform, true);
        }
    }

    protected override void OnDestroy()
    {
        if (_light is not null)
        {
            GameObject.Destroy(_light.GameObject);
        }
    }
}
