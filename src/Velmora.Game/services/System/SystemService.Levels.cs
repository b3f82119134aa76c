using System.Globalization;
using Velmora.Engine;
using static Tavrik.AnalyticsSdkWrapper;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    // Level time runs on the engine's real-time clock: wall time in the window, the manual clock headless,
    // so the same run reports the same times.
    private double Now => GameObject.Scene.Clock.RealTime;

    private int _levelNumber;

    /// <summary>A level begins. <paramref name="levelNumber"/> (1-based; 0 for none) goes with this level's events so reports can tell levels apart.</summary>
    public void OnLevelStart(bool sendAnalyticsEvent, int levelNumber = 0)
    {
        levelStartTime = Now;
        levelStartFrame = Time.FrameCount;
        _levelNumber = levelNumber;
        if (sendAnalyticsEvent)
        {
            analyticsSdk?.AddEvent(EventType.LevelStart, WithLevel([new Param("total_play_time", TotalPlayTime)]));
        }
    }

    public void OnLevelEnd(bool sendAnalyticsEvent) => ReportLevelResult("LevelEnd", sendAnalyticsEvent);

    public void OnLevelFail(bool sendAnalyticsEvent) => ReportLevelResult("LevelFail", sendAnalyticsEvent);

    /// <summary>The application went to the background (true) or came back (false): background time leaves the level time.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused && !inSuspend)
        {
            inSuspend = true;
            suspendStartTime = Now;
        }
        else if (!paused && inSuspend)
        {
            inSuspend = false;
            levelStartTime += Now - suspendStartTime;
        }
    }

    private Param[] WithLevel(Param[] parameters) =>
        _levelNumber > 0 ? [.. parameters, new Param("level_number", (long)_levelNumber)] : parameters;

    private void ReportLevelResult(string label, bool sendAnalyticsEvent)
    {
        var t = Now - levelStartTime;
        var frames = Math.Max(1L, Time.FrameCount - levelStartFrame);
        var avgFrameTime = t * 1000d / frames;
        Log.Message(label + ": t=" + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime=" + avgFrameTime.ToString("F2", CultureInfo.InvariantCulture));
        if (sendAnalyticsEvent)
        {
            var parameters = WithLevel(
            [
                new Param("level_time", t),
                new Param("avg_frame_time", t / frames),
                new Param("total_play_time", TotalPlayTime),
            ]);
            if (label == "LevelEnd")
            {
                analyticsSdk?.AddEvent(EventType.LevelEnd, parameters);
            }
            else
            {
                analyticsSdk?.AddEvent("tk_level_fail", parameters);
            }
        }

        TryChangeResolution((float)avgFrameTime);
    }
}
