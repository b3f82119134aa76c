using System.Collections;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    public const string GdprDialogPath = "Tavrik/Prefabs/GdprDialog";

    /// <summary>Asks for consent with the dialog template, when there is one.</summary>
    private IEnumerator CoShowGdprDialog()
    {
        if (!Resources.Exists(GdprDialogPath))
        {
            yield break;
        }
    }

    private IEnumerator CoRequestReview()
    {
        yield break;
    }
}
