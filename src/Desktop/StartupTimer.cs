using System.Diagnostics;
using Tofu.Engine;
using Debug = Tofu.Engine.Debug;

namespace Tofu.Desktop;

/// <summary>
/// Notes once, at the info level of the game's log, how long the start took: the first drawn
/// frame and the title screen, counted from the launch of the process, and the longest frame
/// between them.
/// </summary>
internal sealed class StartupTimer : IDisposable
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double launchedBefore;
    readonly Action<string> onEvent;
    double firstFrame = -1, lastFrame, longestFrame;
    bool done;

    public StartupTimer()
    {
        launchedBefore = SecondsSinceLaunch();
        onEvent = OnEvent;
        Tofu.Game.GameEvents.Logged += onEvent;
    }

    double Now => launchedBefore + clock.Elapsed.TotalSeconds;

    /// <summary>Call after every frame the window showed.</summary>
    public void FrameShown()
    {
        if (done) return;
        double now = Now;
        if (firstFrame < 0) firstFrame = now;
        else longestFrame = Math.Max(longestFrame, now - lastFrame);
        lastFrame = now;
    }

    void OnEvent(string name)
    {
        if (done || name != Tofu.Game.GameManager.MainInterfaceEvent) return;
        done = true;
        Debug.Log(FormattableString.Invariant(
            $"Start-up: first frame after {firstFrame:0.00} s, title screen after {Now:0.00} s, longest frame meanwhile {longestFrame * 1000:0} ms."));
        Dispose();
    }

    static double SecondsSinceLaunch()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0; // counted from here instead
        }
    }

    public void Dispose() => Tofu.Game.GameEvents.Logged -= onEvent;
}
