using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The consent dialog before the first ad: a dark screen, the message with the app's name, a link to
/// the privacy policy and an accept button. While it shows, the game stands still (time scale 0);
/// there is no way past it but accepting.
/// </summary>
public sealed class GdprDialog : Component
{
    public const string TemplatePath = "Tavrik/Prefabs/GdprDialog";
    public const string AppNamePlaceholder = "${APP_NAME}";
    public const string DefaultPrivacyPolicyUrl = "https://velmora.example/privacy";

    public const string DefaultMessage =
        "${APP_NAME} is free because it shows ads.\n" +
        "Our ad partners may use your device's\n" +
        "advertising ID to choose the ads you see\n" +
        "and to count how well they work.\n" +
        "Tap ACCEPT to agree.";

    public bool stopTime = true;
    public Text? messageText;
    public Image? blackScreen;
    public Button? acceptButton;
    public Button? privacyPolicyButton;
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;

    private bool accepted;

    public bool Accepted => accepted;

    /// <summary>The accept button, for a scripted player to press.</summary>
    public Button? AcceptButton => acceptButton;

    public void ShowBlackScreen()
    {
        if (blackScreen is not null)
        {
            blackScreen.Enabled = true;
        }
    }

    /// <summary>Shows the message and holds the game until the player accepts.</summary>
    public IEnumerator CoShow()
    {
        if (messageText is not null)
        {
            messageText.Value = messageText.Value.Replace(AppNamePlaceholder, Application.ProductName, StringComparison.Ordinal);
        }

        var originalTimeScale = Time.TimeScale;
        if (originalTimeScale == 0f)
        {
            originalTimeScale = 1f;
            Log.Error("Original TimeScale is 0. is that OK?");
        }

        if (stopTime)
        {
            Time.TimeScale = 0f;
        }

        while (!accepted)
        {
            yield return null;
        }

        if (stopTime)
        {
            Time.TimeScale = originalTimeScale;
        }
    }

    public void OnClickGdprPrivacyPolicy()
    {
        Log.Message("OnClickGdprPrivacyPolicy");
        Application.OpenURL(privacyPolicyUrl);
    }

    public void OnClickGdprAccept()
    {
        Log.Message("OnClickGdprAccept");
        accepted = true;
    }

    public static Template CreateTemplate() => new("GdprDialog", root =>
    {
        var rect = KitUI.Root(root);
        var dialog = root.AddComponent<GdprDialog>();
        dialog.blackScreen = KitUI.BlackScreen(rect.Transform, KitUI.Shade);

        var panel = KitUI.Panel(rect.Transform, "Panel", new Vector2(720f, 460f));
        KitUI.Label(panel.Transform, "Title", "Your privacy", new Vector2(0f, 175f), new Vector2(640f, 60f), 42f, KitUI.Ink);
        dialog.messageText = KitUI.Label(panel.Transform, "Message", DefaultMessage, new Vector2(0f, 25f), new Vector2(660f, 200f), 24f, KitUI.Ink);
        dialog.privacyPolicyButton = KitUI.Button(panel.Transform, "PrivacyPolicyButton", "PRIVACY POLICY", new Vector2(-170f, -160f), new Vector2(300f, 80f), KitUI.Muted, 26f);
        dialog.acceptButton = KitUI.Button(panel.Transform, "AcceptButton", "ACCEPT", new Vector2(170f, -160f), new Vector2(300f, 80f), KitUI.Accent, 34f);
        dialog.privacyPolicyButton.OnClick.AddListener(dialog.OnClickGdprPrivacyPolicy);
        dialog.acceptButton.OnClick.AddListener(dialog.OnClickGdprAccept);
    });

    protected override void Awake()
    {
        // Shown only when the kit asks: the dialog may be made a moment before it is needed.
        if (blackScreen is not null)
        {
            blackScreen.Enabled = false;
        }
    }
}
