using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Creates the <see cref="ScalabilityAdWrapper"/> from its template on its first frame, unless the
/// scene already has one, and hands it to the scene's system service for the attribution report.
/// </summary>
public sealed class ScalabilityAdWrapperLauncher : Component
{
    public const string TemplatePath = "Tavrik/HyperCasual/Prefabs/ScalabilityAdWrapper";

    /// <summary>The wrapper's template: the component with its settings, interstitials left to the ad service.</summary>
    public static readonly Template DefaultTemplate = new("ScalabilityAdWrapper", root => root.AddComponent<ScalabilityAdWrapper>());

    public ScalabilityAdWrapper? Wrapper { get; private set; }

    protected override void Start()
    {
        Wrapper = GameObject.Scene.FindObjectOfType<ScalabilityAdWrapper>();
        if (Wrapper is null)
        {
            if (!Resources.Exists(TemplatePath))
            {
                Resources.Register(TemplatePath, DefaultTemplate);
            }

            Wrapper = Resources.Load<Template>(TemplatePath)?.Instantiate<ScalabilityAdWrapper>();
        }

        if (Wrapper is not null)
        {
            GameObject.Scene.FindObjectOfType<SystemService>()?.RequestAttributionEvents(Wrapper);
        }
    }
}
