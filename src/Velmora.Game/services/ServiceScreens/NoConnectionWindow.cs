using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The window that holds an ad request back while the device has been offline for longer than the
/// tolerance: a dark screen, a frame that grows in, a pulsing red icon and a message in the player's
/// language. It hides itself as soon as the internet is back.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    public const string TemplatePath = "Tavrik/Prefabs/NoConnectionWindow";
    public const string EnglishText = "Can't load data\nCheck your connection";
    public const string ChineseText = "读取数据失败\n请检查您的网络连接状态";
    public const string JapaneseText = "データを読み込めません\n接続を確認してください";

    private const float AnimationSpeed = 16f;
    private const float HiddenBelow = 1f / 512f;

    public Image? blackScreen;
    public Image? icon;
    public Transform? frameTransform;
    public Text? text;

    private float animGoal;
    private float animCurrent;
    private float disconnection;
    private float torrelanceSeconds = float.MaxValue;

    /// <summary>The frame is up (it stays up until the window has faded out).</summary>
    public bool Visible => frameTransform is { GameObject.ActiveSelf: true };

    /// <summary>Seconds without internet so far.</summary>
    public float Disconnection => disconnection;

    public float AnimCurrent => animCurrent;

    public static NoConnectionWindow? Instantiate(Transform? parent) =>
        Resources.Load<Template>(TemplatePath)?.Instantiate<NoConnectionWindow>(parent);

    /// <summary>The text for the player's language: Chinese (simplified or unspecified), Japanese, else English.</summary>
    public static string TextFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => ChineseText,
        SystemLanguage.Japanese => JapaneseText,
        _ => EnglishText,
    };

    /// <summary>
    /// Reads up to three unsigned decimal numbers from a version text ("1.20.3", "v2 build 7"). Each scan
    /// skips non-digits, reads digits and consumes the one character after them; a number that is not
    /// there, or does not fit, stays null.
    /// </summary>
    public static void ExtractVersionNumber(out uint? major, out uint? minor, out uint? patch, string text)
    {
        var index = 0;
        major = Next(text, ref index);
        minor = Next(text, ref index);
        patch = Next(text, ref index);
    }

    public void ManualStart(float torrelanceSeconds)
    {
        animCurrent = 0f;
        this.torrelanceSeconds = torrelanceSeconds;
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        // Capped at one: a long frame lands on the goal instead of overshooting it.
        animCurrent += (animGoal - animCurrent) * MathF.Min(1f, Time.DeltaTime * AnimationSpeed);
        ApplyAnimation();
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            disconnection = 0f;
            animGoal = 0f;
        }
        else
        {
            disconnection += deltaTime;
        }
    }

    /// <summary>Shows the window when the device has been offline for longer than the tolerance.</summary>
    public bool TryShow()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            return false;
        }

        Log.Message("CheckConnection : " + disconnection.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " <> " + torrelanceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (disconnection > torrelanceSeconds)
        {
            Show();
            return true;
        }

        return false;
    }

    /// <summary>Tries to show the window, then waits while it is up.</summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible)
        {
            yield return null;
        }
    }

    public static Template CreateTemplate() => new("NoConnectionWindow", root =>
    {
        var rect = KitUI.Root(root);
        var window = root.AddComponent<NoConnectionWindow>();
        window.blackScreen = KitUI.BlackScreen(rect.Transform, Color.Clear);
        var frame = KitUI.Panel(rect.Transform, "Frame", new Vector2(760f, 440f));
        window.frameTransform = frame.Transform;

        var iconRect = UIBuilder.Element(frame.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 95f), new Vector2(150f, 150f));
        window.icon = UIBuilder.Image(iconRect, Color.Black, ImageShape.Cross, 22f);
        window.text = KitUI.Label(frame.Transform, "Text", EnglishText, new Vector2(0f, -105f), new Vector2(700f, 150f), 44f, KitUI.Ink);
    });

    private void Show()
    {
        if (blackScreen is not null)
        {
            blackScreen.Enabled = true;
        }

        frameTransform?.GameObject.SetActive(true);
        animGoal = 1f;
        if (text is not null)
        {
            text.Value = TextFor(Application.SystemLanguage);
        }
    }

    private void ApplyAnimation()
    {
        if (blackScreen is not null)
        {
            blackScreen.Color = new Color(0f, 0f, 0f, animCurrent * 0.5f);
        }

        if (frameTransform is not null)
        {
            frameTransform.LocalScale = new Vector3(animCurrent * 0.75f, animCurrent * 0.75f, 1f);
        }

        if (icon is not null)
        {
            // A pulse with a two-second period, on real time so a frozen game still shows it.
            icon.Color = new Color(0.2f * (1f + MathF.Sin(MathF.PI * Time.RealTime)), 0f, 0f, 1f);
        }

        if (animGoal == 0f && animCurrent < HiddenBelow)
        {
            if (blackScreen is not null)
            {
                blackScreen.Enabled = false;
            }

            frameTransform?.GameObject.SetActive(false);
        }
    }

    private static uint? Next(string text, ref int index)
    {
        while (index < text.Length && !char.IsAsciiDigit(text[index]))
        {
            index++;
        }

        if (index >= text.Length)
        {
            return null;
        }

        ulong value = 0;
        var fits = true;
        while (index < text.Length && char.IsAsciiDigit(text[index]))
        {
            value = value * 10 + (ulong)(text[index] - '0');
            fits &= value <= uint.MaxValue;
            if (!fits)
            {
                value = uint.MaxValue + 1UL;
            }

            index++;
        }

        // The separator after the number goes with it.
        index++;
        return fits ? (uint)value : null;
    }
}
