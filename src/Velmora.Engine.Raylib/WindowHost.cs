using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop window: opens a resizable raylib window, runs the game loop on the real clock, reads
/// the mouse as the finger, draws the scene after each frame's updates, and can stop by itself and
/// save the last frame. Every raylib call stays on the thread that opened the window.
/// A frame goes on screen when the next one is about to draw: its draws are handed to the driver as
/// it ends, so a software driver rasterises them on its own threads while the next frame runs its
/// input, physics and updates, instead of the loop waiting for the pixels at the swap.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly RaylibInput _input = new();
    private readonly UiRenderer _ui = new();
    private readonly TimeHistogram _frameTimes = new();
    private bool _closed;
    private bool _unshownFrame;

    private WindowHost(WindowOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            // A window opened right after another one closed in the same process can fail once
            // while the display connection settles; a second attempt opens it.
            Raylib_cs.Raylib.CloseWindow();
            Thread.Sleep(200);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }

        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            _closed = true;
            throw new WindowUnavailableException("could not open a window on display '" + Environment.GetEnvironmentVariable("DISPLAY") + "'. " + XvfbHint);
        }

        Raylib_cs.Raylib.SetTargetFPS(0);
        Renderer = new SceneRenderer();
    }

    public const string XvfbHint = "Without a desktop, run it under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" <command> (packages xvfb xauth).";

    public SceneRenderer Renderer { get; }

    /// <summary>Wall-clock milliseconds of each frame run so far (start to start).</summary>
    /// <summary>Frame times of the run after its first frame (which has no predecessor to measure against).</summary>
    public TimeHistogram FrameTimes => _frameTimes;

    /// <summary>Why no window can open here (no X display), or null when one can.</summary>
    public static string? WhyNoWindow() =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: DISPLAY is not set, so no window can open. " + XvfbHint
            : null;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> with a readable reason when it cannot.</summary>
    public static WindowHost Open(WindowOptions options)
    {
        // Raylib would crash the process without a display; refuse before touching it.
        if (WhyNoWindow() is { } reason)
        {
            throw new WindowUnavailableException(reason);
        }

        GlLibraries.Pin();
        return new WindowHost(options);
    }

    /// <summary>
    /// Runs frames until the window closes or the frame/second limit is reached; saves the screenshot
    /// if asked. Returns the number of frames run.
    /// </summary>
    public int Run(GameLoop loop, Func<bool>? finished = null)
    {
        var scene = loop.Scene;
        var display = scene.Service<Display>();
        var state = InputState.Of(scene);
        var platform = new RaylibPlatform(scene, _options.Offline);
        void ReadInput()
        {
            display.Width = Raylib_cs.Raylib.GetScreenWidth();
            display.Height = Raylib_cs.Raylib.GetScreenHeight();
            platform.Read();
            if (!_options.ScriptedPointer)
            {
                _input.Read(state, display.Height);
            }
        }

        // Without a sound device the null backend keeps sounds on the same clock, silently.
        var audio = RaylibAudioBackend.TryOpen(() => scene.Clock.RealTime);
        Log.Message(audio is null ? "[WindowHost] no sound device: sounds keep time silently" : "[WindowHost] sound device ready");
        Audio.Backend = audio is null ? NullAudioBackend.Shared : audio;

        void Draw()
        {
            ShowDrawnFrame();
            Raylib_cs.Raylib.BeginDrawing();
            Renderer.Draw(scene);
            _ui.Draw(scene);
            audio?.Update();
            Rlgl.DrawRenderBatchActive();
            GlCommands.Flush();
            _unshownFrame = true;
        }

        loop.ReadInput += ReadInput;
        loop.Draw += Draw;
        try
        {
            return RunFrames(loop, finished);
        }
        finally
        {
            ShowDrawnFrame();
            loop.ReadInput -= ReadInput;
            loop.Draw -= Draw;
            Audio.Backend = NullAudioBackend.Shared;
            audio?.Dispose();
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _ui.Dispose();
        Renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private int RunFrames(GameLoop loop, Func<bool>? finished)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (true)
        {
            var closing = Raylib_cs.Raylib.WindowShouldClose();
            var now = clock.Elapsed.TotalSeconds;
            var limitReached = (_options.Frames is { } maxFrames && frames + 1 >= maxFrames)
                || (_options.Seconds is { } seconds && now >= seconds)
                || (finished?.Invoke() ?? false);
            var lastFrame = closing || limitReached;
            if (closing && _options.ScreenshotPath is null)
            {
                break;
            }

            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }

            var delta = frames == 0 ? 0f : (float)(now - last);
            if (frames > 0)
            {
                _frameTimes.Add(delta * 1000.0);
            }
            last = now;

            loop.RunFrame(delta);
            if (lastFrame && _options.ScreenshotPath is { } path)
            {
                // The frame is still in the back buffer: it goes on screen after the loop.
                SaveScreenshot(path);
            }

            Raylib_cs.Raylib.PollInputEvents();
            frames++;
            if (lastFrame)
            {
                break;
            }
        }

        return frames;
    }

    /// <summary>Puts the frame drawn last on screen, if it is not there yet.</summary>
    private void ShowDrawnFrame()
    {
        if (_unshownFrame)
        {
            _unshownFrame = false;
            Raylib_cs.Raylib.SwapScreenBuffer();
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Flush raylib's pending 2D batch so the capture holds everything drawn.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, full))
            {
                throw new IOException($"could not write the screenshot to '{full}'");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void ToggleFullscreen()
    {
        if (Raylib_cs.Raylib.IsWindowFullscreen())
        {
            Raylib_cs.Raylib.ToggleFullscreen();
            Raylib_cs.Raylib.SetWindowSize(_options.Width, _options.Height);
            return;
        }

        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        Raylib_cs.Raylib.SetWindowSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        Raylib_cs.Raylib.ToggleFullscreen();
    }
}

/// <summary>No window can open here; the message says why and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
