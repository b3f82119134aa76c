using System.Collections;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Asks for consent with the dialog template; without the template there is no dialog and no consent is reported.</summary>
    private IEnumerator CoShowGdprDialog()
    {
        if (!Resources.Exists(GdprDialog.TemplatePath) || Resources.Load<Template>(GdprDialog.TemplatePath) is not { } template)
        {
            yield break;
        }

        var dialog = template.Instantiate<GdprDialog>(canvasTransform);
        dialog.ShowBlackScreen();
        yield return dialog.CoShow();
        GameObject.Destroy(dialog.GameObject);

        var ads = adService?.Sdk;
        ads?.SetHasUserConsent(true);
        analyticsSdk?.AddEvent("tk_gdpr_accept", []);
        Log.Message("Accept Gdpr: " + (ads?.HasUserConsent ?? false));
    }

    private static IEnumerator CoRequestReview() => StoreReview.CoRequestReview();
}
