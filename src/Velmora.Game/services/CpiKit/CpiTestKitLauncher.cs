using Velmora.Engine;

namespace Tavrik.HyperCasual;

/// <summary>Creates the CPI test kit from its template on its first frame, unless the scene already has one.</summary>
public sealed class CpiTestKitLauncher : Component
{
    public const string TemplatePath = "Tavrik/HyperCasual/Prefabs/CpiKit";

    public static Template CreateTemplate() => new("CpiKit", root => root.AddComponent<CpiTestKit>());

    public CpiTestKit? Kit { get; private set; }

    protected override void Start()
    {
        Kit = GameObject.Scene.FindObjectOfType<CpiTestKit>()
            ?? Resources.Load<Template>(TemplatePath)?.Instantiate<CpiTestKit>();
    }
}
