using System.Reflection;
using System.Runtime.InteropServices;

namespace Tofu.Engine;

public enum RuntimePlatform { Android, IPhonePlayer, LinuxPlayer, WindowsPlayer, OSXPlayer }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The application as a whole: data folder, version, URLs, quitting, device text.</summary>
public static class Application
{
    static string? persistentDataPath;

    /// <summary>Per-user folder for saves and settings ($XDG_DATA_HOME/TofuTower on Linux), overridable by the host.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set
        {
            persistentDataPath = Path.GetFullPath(value);
            Directory.CreateDirectory(persistentDataPath);
            PlayerPrefs.Reload();
        }
    }

    public static string DefaultDataPath()
    {
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(root, "TofuTower");
    }

    /// <summary>Dotted version of the build.</summary>
    public static string Version { get; set; } = ReadVersion();

    /// <summary>Which phone the game believes it runs on; the desktop build takes the Android paths.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;

    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string DeviceModel => "PC";

    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    /// <summary>Opens a link with the desktop's handler. Only the scheme is logged: links may carry addresses.</summary>
    public static void OpenURL(string url)
    {
        var scheme = url.Contains(':') ? url[..url.IndexOf(':')] : "?";
        Debug.Log("OpenURL: " + scheme + " link");
        var opener = UrlOpener;
        if (opener is null) return;
        try { opener(url); }
        catch (Exception ex) { Debug.LogWarning("OpenURL failed: " + ex.GetType().Name); }
    }

    /// <summary>Set by the windowed host; tests and the headless host leave it unset.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The program is ending: what is destroyed now goes with it, not with a change of scene.</summary>
    public static bool IsQuitting => Runtime.CurrentOrNull?.IsShuttingDown ?? false;

    /// <summary>Ends the frame loop after this frame.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var v = asm.GetName().Version ?? new Version(1, 0, 0);
        return $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
