/*
 * Opens the consent dialog from its template and checks its effect on the time scale, its message,
 * its black screen and its two buttons. The constructor installs the templates, an event system
 * fed by the scripted pointer, and a canvas, which Open needs to find as the dialog's parent. A
 * test then runs CoShow as a sequence on the dialog; it keeps running until accept is clicked, and
 * frames must run for it to notice. xUnit makes a new instance per test, so each has its own host.
 */
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Consent;

public sealed class GdprDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedPointer _pointer = new();

    public GdprDialogTests()
    {
        KitTemplates.Install();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        events.PointerSource = _pointer;
        UIBuilder.Canvas("Canvas");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With a scale of 0 beforehand, putting back the old value would leave time standing, so the
    /// dialog goes to 1 and logs an error. With stopTime off, the scale is not touched at all.
    /// </summary>
    public static TheoryData<float, bool, float, float, bool> TimeScales => new()
    {
        // scale before, stop time, scale while open, scale after, error logged
        { 0.7f, true, 0f, 0.7f, false },
        { 1f, true, 0f, 1f, false },
        { 0f, true, 0f, 1f, true },
        { 0.5f, false, 0.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Time_stands_still_while_the_dialog_is_open_and_comes_back_after_accepting(
        float before, bool stopTime, float whileOpen, float after, bool errorLogged)
    {
        using var log = new LogCapture();
        var dialog = Open();
        dialog.stopTime = stopTime;
        // Must be in place before the sequence starts, as this is the value the dialog has to
        // bring back.
        Time.TimeScale = before;

        var showing = dialog.StartSequence(dialog.CoShow());
        _host.RunFrames(30);
        Assert.Equal(whileOpen, Time.TimeScale);
        Assert.True(showing.IsRunning);

        dialog.OnClickGdprAccept();
        // The sequence has to end within two frames although the time scale is 0 in most rows, so
        // its waiting cannot depend on scaled time.
        _host.RunFrames(2);

        Assert.False(showing.IsRunning);
        Assert.Equal(after, Time.TimeScale);
        Assert.Equal(errorLogged, log.Lines.Any(l => l is { Level: LogLevel.Error, Message: "Original TimeScale is 0. is that OK?" }));
    }

    [Fact]
    public void The_message_names_the_app_and_the_black_screen_waits_to_be_shown()
    {
        var dialog = Open();
        Assert.False(dialog.blackScreen!.Enabled);
        Assert.Contains(GdprDialog.AppNamePlaceholder, dialog.messageText!.Value);

        dialog.ShowBlackScreen();
        dialog.StartSequence(dialog.CoShow());

        // No frame has run since StartSequence, so the message is already filled in during the
        // sequence's first stretch, before its first wait.
        Assert.True(dialog.blackScreen.Enabled);
        Assert.DoesNotContain(GdprDialog.AppNamePlaceholder, dialog.messageText.Value);
        Assert.StartsWith(Application.ProductName + " is free", dialog.messageText.Value);
    }

    [Fact]
    public void A_tap_on_accept_accepts_and_one_on_the_policy_opens_its_address()
    {
        using var log = new LogCapture();
        var dialog = Open();
        dialog.ShowBlackScreen();
        dialog.StartSequence(dialog.CoShow());

        Click(dialog.privacyPolicyButton!);
        // Following the policy link must not count as consent, so this is checked between the two
        // taps.
        Assert.False(dialog.Accepted);
        Click(dialog.AcceptButton!);

        Assert.True(dialog.Accepted);
        Assert.Equal(GdprDialog.DefaultPrivacyPolicyUrl, Assert.Single(_host.Scene.Service<UrlOpener>().Requested));
        // Each handler logs its own name, so the exact list shows that each tap reached one button
        // once, in this order.
        Assert.Equal(new[] { "OnClickGdprPrivacyPolicy", "OnClickGdprAccept" },
            log.Lines.Where(l => l.Message.StartsWith("OnClickGdpr")).Select(l => l.Message));
    }

    private GdprDialog Open()
    {
        var canvas = _host.Scene.FindObjectOfType<Canvas>()!;
        return Resources.Load<Template>(GdprDialog.TemplatePath)!.Instantiate<GdprDialog>(canvas.Transform);
    }

    private void Click(Button button)
    {
        // Aims at the button's centre on the screen, so the tap goes through the event system and
        // not straight to the handler. The frames after it let the press and the release be
        // processed.
        _pointer.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        _host.RunFrames(3);
    }
}
