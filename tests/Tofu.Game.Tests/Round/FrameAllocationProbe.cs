using System.Reflection;
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Game.Tests.Round;

/// <summary>
/// Measures what one frame of the game allocates on the test's thread, leaving out what is not the
/// game's: the bot's own planning, the frame's log lines, and the frame in which the advertising
/// network posts an answer (the phone's work). Attach once the bot is tapping.
/// </summary>
internal sealed class FrameAllocationProbe : IDisposable
{
    readonly HeadlessHost host;
    readonly HashSet<int> answerFrames = new(1024);
    readonly StandInAdNetwork network;
    readonly Action<string, AdInfo> onLoaded;
    readonly Action<string, AdError> onLoadFailed;
    readonly Action<LogEntry> onLine;
    long botBytes;
    int lines;

    public FrameAllocationProbe(HeadlessHost host)
    {
        this.host = host;
        var injectorField = typeof(Runtime).GetField("injectedInput", BindingFlags.Instance | BindingFlags.NonPublic);
        var bot = Assert.IsType<Runtime.InputInjector>(injectorField?.GetValue(host.Runtime));
        host.Runtime.SetInputInjector((ref InputFrame pointer, Span<bool> keys) =>
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            bot(ref pointer, keys);
            botBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        });
        onLine = _ => lines++;
        Debug.MessageLogged += onLine;
        network = AdMediation.StandIn!;
        onLoaded = (_, _) => answerFrames.Add(host.Frame);
        onLoadFailed = (_, _) => answerFrames.Add(host.Frame);
        network.Rewarded.Loaded += onLoaded;
        network.Interstitial.Loaded += onLoaded;
        network.Rewarded.LoadFailed += onLoadFailed;
        network.Interstitial.LoadFailed += onLoadFailed;
    }

    /// <summary>Whether the last stepped frame wrote to the log.</summary>
    public bool Logged => lines > 0;

    /// <summary>Steps one frame; answers the bytes the game allocated in it.</summary>
    public long Step()
    {
        lines = 0;
        botBytes = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - start - botBytes;
    }

    /// <summary>Whether the frame was the one before the network's answer arrived.</summary>
    public bool PostedAnAnswer(int frame) => answerFrames.Contains(frame + 1);

    public void Dispose()
    {
        Debug.MessageLogged -= onLine;
        network.Rewarded.Loaded -= onLoaded;
        network.Interstitial.Loaded -= onLoaded;
        network.Rewarded.LoadFailed -= onLoadFailed;
        network.Interstitial.LoadFailed -= onLoadFailed;
    }
}
