using System.ComponentModel;
using System.Diagnostics;
using Tofu.Engine;
using Debug = Tofu.Engine.Debug;

namespace Tofu.Platform;

/// <summary>
/// Opens a file with the desktop's own handler for it (xdg-open, open, explorer). The program is
/// started directly with the file as its one argument, never through a shell, so nothing in a
/// path can become a command. Hosts without a desktop (tests, headless runs) leave it off.
/// </summary>
public static class SystemHandler
{
    /// <summary>Longest wait for the handler to take the file.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Set by the windowed host. While false nothing is started and every request fails.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Replaces the starting of the handler (tests): program, arguments → exit code.</summary>
    public static Func<string, IReadOnlyList<string>, Task<int>>? Launcher { get; set; }

    /// <summary>The program that opens files on this system.</summary>
    public static string HandlerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>
    /// Opens an existing file, given by its full path. <paramref name="done"/> hears, possibly on
    /// another thread, whether the handler took it; a failure is also one warning.
    /// </summary>
    public static void Open(string filePath, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (string.IsNullOrEmpty(filePath) || !Path.IsPathFullyQualified(filePath) || !File.Exists(filePath))
        {
            Debug.LogWarning("SystemHandler: there is no picture to open (the file is missing).");
            done(false);
            return;
        }
        var launcher = Launcher;
        if (launcher is null && !Enabled)
        {
            Debug.Log("SystemHandler: this host opens no files; the request is only recorded.");
            done(false);
            return;
        }
        var program = HandlerProgram;
        var arguments = new[] { Path.GetFullPath(filePath) };
        Task<int> run;
        try
        {
            run = launcher is not null ? launcher(program, arguments) : Start(program, arguments);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"SystemHandler: {program} could not be started ({ex.Message}).");
            done(false);
            return;
        }
        run.ContinueWith(t =>
        {
            bool ok = t.IsCompletedSuccessfully && t.Result == 0;
            if (!ok)
            {
                var why = t.IsFaulted ? t.Exception?.GetBaseException().Message : t.IsCanceled ? "it did not finish in time" : $"exit code {t.Result}";
                Debug.LogWarning($"SystemHandler: {program} did not open the picture ({why}).");
            }
            done(ok);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Opens a web or mail link with the desktop's handler. Only absolute http, https and mailto
    /// links are taken, so the argument can never be read as an option or a file; a failure is one warning.
    /// </summary>
    public static void OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto")
            || !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogWarning("SystemHandler: only web and mail links are opened.");
            return;
        }
        if (!Enabled && Launcher is null) return;
        var program = HandlerProgram;
        try
        {
            var run = Launcher is { } launcher ? launcher(program, new[] { url }) : Start(program, new[] { url });
            run.ContinueWith(t =>
            {
                if (!(t.IsCompletedSuccessfully && t.Result == 0)) Debug.LogWarning($"SystemHandler: {program} did not open the link.");
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"SystemHandler: {program} could not be started ({ex.Message}).");
        }
    }

    static Task<int> Start(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("no process was started");
        return WaitAsync(process);
    }

    static async Task<int> WaitAsync(Process process)
    {
        using (process)
        {
            using var cts = new CancellationTokenSource(Timeout);
            await process.WaitForExitAsync(cts.Token).ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}
