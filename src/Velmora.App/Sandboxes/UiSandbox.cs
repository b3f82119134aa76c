/*
 * Plays the result screen in an endless loop and counts what happens, so that a run can be judged
 * from its numbers. UiSandbox.Build constructs a UiDemo component, and AddResults later copies its
 * counters into the result. UiDemo.Build creates the canvases, sound manager and buttons, ties
 * their events to the counters and queues the scripted clicks. Start then launches two independent
 * endless sequences, one for results and one for music. Meanwhile Update hands due clicks to the
 * scripted input, and FixedUpdate samples the retry flag.
 */
using System.Collections;
using System.Numerics;
using Game;
using Tavrik;
using Utilities;
using Velmora.Content.Sounds;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// The result screen on its own: the cleared image pops, then the failed one, over and over; the
/// retry button counts its reports; a hint fades in and out with each result and a dark panel fades
/// behind it; the music cross-fades between two tracks; buttons play effects. Headless, scripted
/// input clicks the buttons; in the window the mouse does.
/// </summary>
public sealed class UiSandbox : ISandbox
{
    private UiDemo? _demo;

    public string Name => "ui";

    public void Build(SandboxContext context)
    {
        AudioClipFiles.Install();
        // With a null script the demo still queues its clicks, but Update leaves them in the
        // queue.
        _demo = UiDemo.Build(context.Headless ? new ScriptedInput(context.Loop) : null);
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        // Without a built demo there are no figures, so the result is left as it was.
        if (_demo is null)
        {
            return;
        }

        result["retry_clicks"] = _demo.RetryClicks;
        // Clicks come from the button's own event and reports from the flag polled in FixedUpdate,
        // so the two figures check two separate routes.
        result["retry_reports"] = _demo.RetryReports;
        result["bgm_switches"] = _demo.BgmSwitches;
        result["bgm_name"] = _demo.Sound.BgmName;
        result["se_played"] = _demo.SePlayed;
        result["results_shown"] = _demo.ResultsShown;
        result["hint_fades"] = _demo.HintFades;
    }

    /// <summary>Runs the demo: result cycles, music changes, scripted clicks, and the counts for the result line.</summary>
    public sealed class UiDemo : Component
    {
        /// <summary>
        /// Shared by CoResults, which pads its loop towards this length, and ScriptClicks, which
        /// spaces the clicks by it. Changing the waits in one without the other lets clicks drift
        /// against the results.
        /// </summary>
        private const float CycleSeconds = 8f;
        private const float BgmSwitchSeconds = 4f;

        private ResultScreen _screen = null!;
        private CanvasGroupFader _hint = null!;
        private UIPanelFader _dim = null!;
        private ScriptedInput? _script;
        /// <summary>
        /// Must be filled in ascending order of At: Update looks only at the head, so a late entry
        /// in front would hold back earlier ones behind it.
        /// </summary>
        private readonly Queue<(float At, Vector2 Where)> _clicks = new();

        public SoundManager Sound { get; private set; } = null!;
        public int RetryClicks { get; private set; }
        public int RetryReports { get; private set; }
        public int BgmSwitches { get; private set; }
        public int SePlayed { get; private set; }
        public int ResultsShown { get; private set; }
        public int HintFades { get; private set; }

        public static UiDemo Build(ScriptedInput? script)
        {
            var scene = Scene.Current;
            UiDemo demo;
            using (scene.BeginConstruction())
            {
                new GameObject("EventSystem").AddComponent<EventSystem>();

                var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
                sound.assetRootPath = SoundBakeStep.Folder;

                BuildBackdrop();
                var screen = ResultScreen.Build();
                var overlay = BuildOverlay(screen, sound, out var hint, out var dim);

                // Keep this after ResultScreen.Build, because FixedUpdate relies on the demo being
                // created later than the screen.
                demo = new GameObject("UiDemo").AddComponent<UiDemo>();
                // Start and the update methods use these references without null checks, so they
                // have to be set before any of those run. Only the script may be null.
                demo._screen = screen;
                demo._hint = hint;
                demo._dim = dim;
                demo.Sound = sound;
                demo._script = script;
                overlay.Retry.OnClick.AddListener(demo.OnRetryClicked);
                overlay.Hit.OnClick.AddListener(() => demo.Play(GameSounds.SwordHit));
                overlay.Break.OnClick.AddListener(() => demo.Play(GameSounds.ChunkBreak));
                // Both directions raise the same counter, so one full fade in and out adds two.
                hint.OnFadeInCallback.AddListener(() => demo.HintFades++);
                hint.OnFadeOutCallback.AddListener(() => demo.HintFades++);
                // Comes last because it reads the on-screen positions of the finished buttons.
                demo.ScriptClicks(overlay);
            }

            return demo;
        }

        protected override void Start()
        {
            Sound.Preload(GameSounds.All.Select(s => s.Name));
            // The battle theme plays first, which is why CoMusic starts its alternation with the
            // calm one: the first switch is then a real change.
            Sound.PlayBgm(GameSounds.BattleTheme, volume: -6f);
            StartSequence(CoResults());
            StartSequence(CoMusic());
        }

        /// <summary>
        /// Counts fixed steps in which the flag is set, not clicks: a flag that stays set for two
        /// steps adds two.
        /// </summary>
        protected override void FixedUpdate()
        {
            // Created after the result screen, so its retry sample of this step is already taken.
            if (_screen.Manager.IsClickedRetryButton)
            {
                RetryReports++;
                Log.Message("[UiDemo] retry reported at fixed time {0:0.00}", Time.FixedTime);
            }
        }

        protected override void Update()
        {
            // Logged so a driver of the real pointer can wait for each change instead of guessing frame times.
            if (Input.GetMouseButtonDown(0))
            {
                Log.Message("[UiDemo] pointer down");
            }

            // The sine lies between -1 and 1, so the annotation moves between 0.2 and 0.8 of the
            // screen width, taking about 4.8 s of game time for a full swing.
            var sway = MathF.Sin(Time.GameTime * 1.3f);
            _screen.Manager.SetPlayerAnnotationPosition(new Vector3(Screen.Width * (0.5f + 0.3f * sway), 0f, 0f));

            // A loop rather than a single check, because several clicks can be due in one frame:
            // the two retry entries at t + 4.5 are both handed over in the same pass.
            while (_script is not null && _clicks.TryPeek(out var click) && Time.RealTime >= click.At)
            {
                _clicks.Dequeue();
                // Held for a frame: the event system sees the press, then the release.
                _script.Press(click.Where).Release();
            }
        }

        /// <summary>
        /// Alternates a cleared and a failed result without end. The screen and the dark panel are
        /// both reset before each one, so that neither starts from the state the previous result
        /// left behind.
        /// </summary>
        private IEnumerator CoResults()
        {
            while (true)
            {
                _screen.Manager.Initialize();
                _dim.Init();
                yield return new WaitForSeconds(0.3f);
                yield return ShowResult(cleared: true);
                _screen.Manager.Initialize();
                _dim.Init();
                yield return new WaitForSeconds(0.3f);
                yield return ShowResult(cleared: false);
                // Pads the cycle: 8 - 0.6 - 3 - 2.5 leaves 1.9 s. The loop comes to CycleSeconds
                // only if the two ShowResult calls together take 5.5 s, so this line has to follow
                // any change in their length.
                yield return new WaitForSeconds(CycleSeconds - 2 * 0.3f - 3f - 2.5f);
            }
        }

        /// <summary>
        /// Starts the panel fade, the hint and the jingle without waiting for them, and yields only
        /// on the level sequence. The hint therefore begins to fade out when that sequence ends.
        /// The result is counted at its start, so a run stopped halfway includes the unfinished
        /// one.
        /// </summary>
        private IEnumerator ShowResult(bool cleared)
        {
            ResultsShown++;
            _dim.BeginAnimation();
            _hint.FadeIn();
            StartSequence(CoJingle(cleared ? GameSounds.LevelCleared : GameSounds.LevelFailed));
            yield return StartSequence(cleared ? _screen.Manager.CompletedLevel() : _screen.Manager.FailedLevel());
            _hint.FadeOut();
        }

        /// <summary>
        /// Runs as a sequence of its own so that its half-second delay does not hold up the result
        /// animation.
        /// </summary>
        private IEnumerator CoJingle(string name)
        {
            yield return new WaitForSeconds(0.5f);
            Play(name);
        }

        /// <summary>
        /// Waits before each switch, so the opening theme gets its full time. Even values of i
        /// choose the calm theme and odd ones the battle theme: calm after 4 s, battle after 8 s,
        /// and so on. The wait is in real seconds, unlike the waits in CoResults.
        /// </summary>
        private IEnumerator CoMusic()
        {
            var themes = new[] { GameSounds.CalmTheme, GameSounds.BattleTheme };
            for (var i = 0; ; i++)
            {
                yield return new WaitForRealSeconds(BgmSwitchSeconds);
                Sound.PlayBgm(themes[i % 2], volume: -6f, fadeOutDuration: 1f, fadeInDuration: 1f, overlapDuration: 0.5f);
                BgmSwitches++;
                Log.Message("[UiDemo] music -> {0}", themes[i % 2]);
            }
        }

        private void OnRetryClicked()
        {
            RetryClicks++;
            Play(GameSounds.ButtonClick);
        }

        /// <summary>
        /// Every effect of the demo goes through here, jingles included. Only a request that was
        /// given a channel is counted, so the figure can be lower than the number of clicks and
        /// jingles.
        /// </summary>
        private void Play(string name)
        {
            if (Sound.PlaySe(name, volume: -3f) != SoundManager.NoChannel)
            {
                SePlayed++;
            }
        }

        /// <summary>
        /// Takes each button's centre once, so the targets do not follow a button that moves or is
        /// resized later. The times are compared with Time.RealTime, not with the time since the
        /// demo was built.
        /// </summary>
        private void ScriptClicks(Overlay overlay)
        {
            var retry = overlay.Retry.GetComponent<RectTransform>()!.ScreenRect.Center;
            var hit = overlay.Hit.GetComponent<RectTransform>()!.ScreenRect.Center;
            var breaking = overlay.Break.GetComponent<RectTransform>()!.ScreenRect.Center;
            // Eight cycles of five clicks make 40 entries, 24 of them on retry. The last pair is
            // due at 7 * 8 + 4.5 = 60.5 s, and after that no scripted click follows.
            for (var cycle = 0; cycle < 8; cycle++)
            {
                // For cycle 2, t is 16, so the clicks fall due at 17.2, 18.0 and 18.6 s, and twice
                // at 20.5 s. This keeps the queue in ascending order.
                var t = cycle * CycleSeconds;
                _clicks.Enqueue((t + 1.2f, retry));
                _clicks.Enqueue((t + 2.0f, hit));
                _clicks.Enqueue((t + 2.6f, breaking));
                // Two clicks in quick succession: reported in two steps only if a quiet step lies between.
                _clicks.Enqueue((t + 4.5f, retry));
                _clicks.Enqueue((t + 4.5f, retry));
            }
        }

        /// <summary>
        /// Pure scenery: each image here has its raycast target switched off so that it cannot take
        /// a click meant for a button.
        /// </summary>
        private static void BuildBackdrop()
        {
            var canvas = UIBuilder.Canvas("Backdrop", sortOrder: 0);
            var sky = UIBuilder.Image(UIBuilder.Stretched(canvas.Transform, "Sky"), Color.FromBytes(92, 140, 196));
            sky.RaycastTarget = false;
            var floorRect = UIBuilder.Element(canvas.Transform, "Arena", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1500f, 380f));
            UIBuilder.Image(floorRect, Color.FromBytes(196, 170, 120), ImageShape.Ellipse, 6f, Color.FromBytes(120, 96, 60)).RaycastTarget = false;
            // Positions and colours are paired by index, and the loop below expects two of each.
            float[] fighters = [-260f, 260f];
            Color[] colours = [Color.FromBytes(70, 120, 220), Color.FromBytes(220, 80, 70)];
            for (var i = 0; i < 2; i++)
            {
                var body = UIBuilder.Element(canvas.Transform, "Fighter" + i, new Vector2(0.5f, 0f), new Vector2(fighters[i], 250f), new Vector2(70f, 150f));
                var bodyImage = UIBuilder.Image(body, colours[i], ImageShape.RoundedRectangle, 4f, ResultScreen.Ink);
                bodyImage.Roundness = 1f;
                bodyImage.RaycastTarget = false;
                var head = UIBuilder.Element(body.Transform, "Head", new Vector2(0.5f, 1f), new Vector2(0f, 36f), new Vector2(62f, 62f));
                UIBuilder.Image(head, Color.FromBytes(240, 200, 160), ImageShape.Ellipse, 4f, ResultScreen.Ink).RaycastTarget = false;
            }
        }

        private sealed record Overlay(Button Retry, Button Hit, Button Break);

        /// <summary>
        /// Builds the hint, the dark panel and the sound controls. The retry button in the returned
        /// record is not created here but belongs to the result screen.
        /// </summary>
        private static Overlay BuildOverlay(ResultScreen screen, SoundManager sound, out CanvasGroupFader hint, out UIPanelFader dim)
        {
            var canvas = UIBuilder.Canvas("SandboxOverlay", sortOrder: 5);
            var root = canvas.Transform;

            var dimImage = UIBuilder.Image(UIBuilder.Stretched(root, "Dim"), new Color(0.05f, 0.03f, 0.1f, 1f));
            // The image is stretched over the whole canvas, so as a raycast target it would stand
            // in the way of the buttons it covers.
            dimImage.RaycastTarget = false;
            dim = canvas.GameObject.AddComponent<UIPanelFader>();
            // The image's own colour is opaque; the fader's range is what limits the darkening to
            // half.
            dim.Configure(dimImage, fromAlpha: 0f, toAlpha: 0.5f, duration: 0.6f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));

            var hintRect = UIBuilder.Element(root, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(520f, 44f));
            var hintGroup = hintRect.GameObject.AddComponent<CanvasGroup>();
            // The hint starts invisible, and the group setting keeps its background and label from
            // catching clicks while it is shown.
            hintGroup.Alpha = 0f;
            hintGroup.BlocksRaycasts = false;
            var hintBack = UIBuilder.Image(hintRect, new Color(0f, 0f, 0f, 0.45f), ImageShape.RoundedRectangle);
            hintBack.Roundness = 1f;
            UIBuilder.Text(UIBuilder.Stretched(hintRect.Transform, "HintLabel"), "tap RETRY to play the level again", 26f, ResultScreen.Cream);
            // The fader sits on the canvas and not on the hint, so switching the hint off below
            // does not switch off the object that carries the fader.
            hint = canvas.GameObject.AddComponent<CanvasGroupFader>();
            hint.CanvasGroup = hintGroup;
            hintRect.GameObject.SetActive(false);

            var panelRect = UIBuilder.Element(root, "SoundPanel", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(300f, 190f), new Vector2(1f, 1f));
            var panel = UIBuilder.Image(panelRect, new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle);
            panel.Roundness = 0.2f;
            UIBuilder.Text(UIBuilder.Element(panelRect.Transform, "MusicLabel", new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(200f, 26f), new Vector2(0f, 1f)),
                "music dB", 22f, ResultScreen.Cream, TextAnchor.MiddleLeft);
            var valueText = UIBuilder.Text(UIBuilder.Element(panelRect.Transform, "MusicValue", new Vector2(1f, 1f), new Vector2(-16f, -12f), new Vector2(80f, 26f), new Vector2(1f, 1f)),
                "0", 22f, ResultScreen.Gold, TextAnchor.MiddleRight);

            var sliderRect = UIBuilder.Element(panelRect.Transform, "MusicSlider", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(260f, 22f));
            UIBuilder.Image(sliderRect, new Color(1f, 1f, 1f, 0.25f), ImageShape.RoundedRectangle).Roundness = 1f;
            var fill = UIBuilder.Stretched(sliderRect.Transform, "Fill");
            UIBuilder.Image(fill, ResultScreen.Gold, ImageShape.RoundedRectangle).Roundness = 1f;
            // With fill and handle out of the raycast, the pointer hits the slider's own
            // background rectangle, whichever part is drawn on top.
            fill.GetComponent<Image>()!.RaycastTarget = false;
            var handle = UIBuilder.Element(sliderRect.Transform, "Handle", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
            UIBuilder.Image(handle, ResultScreen.Cream, ImageShape.Ellipse, 3f, ResultScreen.Ink).RaycastTarget = false;
            var slider = sliderRect.GameObject.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.WholeNumbers = true;
            // The range is in decibels, from -40 up to 0 in whole steps.
            slider.MinValue = -40f;
            slider.MaxValue = 0f;
            // Sets the start value without raising the event, and before the listener is added, so
            // building the overlay leaves the manager's music volume untouched. The value matches
            // the "0" shown in the label.
            slider.SetValueWithoutNotify(0f);
            slider.OnValueChanged.AddListener(v => sound.BgmVolume = v);
            var visibility = panelRect.GameObject.AddComponent<SliderValueVisibility>();
            visibility.Configure(slider, valueText);

            // The two buttons share the panel's width of 300: margins of 16 on both sides and two
            // widths of 126 leave a gap of 16 between them.
            var hitRect = UIBuilder.Element(panelRect.Transform, "HitButton", new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(126f, 64f), Vector2.Zero);
            var hit = UIBuilder.Button(hitRect, "HIT", 30f, ResultScreen.Danger, Color.White, outlineWidth: 4f, outlineColor: ResultScreen.Ink);
            var breakRect = UIBuilder.Element(panelRect.Transform, "BreakButton", new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(126f, 64f), new Vector2(1f, 0f));
            var breaking = UIBuilder.Button(breakRect, "BREAK", 30f, ResultScreen.Gold, ResultScreen.Ink, outlineWidth: 4f, outlineColor: ResultScreen.Ink);
            return new Overlay(screen.RetryButton, hit, breaking);
        }
    }
}
