using Velmora.Engine;

namespace Game;

/// <summary>Gives the main camera the arena's sky and the scene its ambient light while the arena stands.</summary>
public sealed class ArenaLook : Component
{
    internal Color _skyColor = new(0.45f, 0.62f, 0.8f);
    internal Color _ambientColor = new(0.36f, 0.4f, 0.48f);

    protected override void Start()
    {
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = _skyColor;
        }

        RenderRegistry.Of(GameObject.Scene).AmbientLight = _ambientColor;
    }
}
