using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Storage;

/// <summary>A fresh data folder, a known key and version, and the warnings the record manager raises.</summary>
sealed class StorageTestEnv : IDisposable
{
    public const string Key = "TestKeyTofuTower";
    public const string OtherKey = "OtherKeyTofuTowr";
    public const string Version = "1.2.0";

    readonly string previousVersion = Application.Version;

    readonly string? ownDataDir;

    /// <param name="inMemoryFolder">Put the data folder on a RAM disk where there is one: loops of thousands of synced writes stay fast.</param>
    public StorageTestEnv(DateTime? utcNow = null, bool inMemoryFolder = false)
    {
        if (inMemoryFolder && Directory.Exists("/dev/shm"))
        {
            ownDataDir = Path.Combine("/dev/shm", "tofu-storage-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ownDataDir);
        }
        Host = new HeadlessHost(dataDir: ownDataDir, utcNow: utcNow);
        UseKey(Key);
        Application.Version = Version;
        GameDataManager.Reset();
        GameDataManager.LoadWarning += OnLoadWarning;
        GameDataManager.SaveWarning += OnSaveWarning;
        GameDataManager.SaveFailed += OnSaveFailed;
    }

    public HeadlessHost Host { get; }
    public List<string> LoadWarnings { get; } = new();
    public List<string> SaveWarnings { get; } = new();
    public List<(Exception Main, Exception Backup)> SaveFailures { get; } = new();

    public static void UseKey(string key) => AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = key });

    public static string MainPath => KorvuStorageManager.GetFilePath(KorvuStorageFilename.Main_Data);

    /// <summary>Copies kept aside under a base name ("Main_Data.korvu", "Main_Data.backup", "prefs.json"), oldest name first.</summary>
    public string[] Kept(string baseName) =>
        Directory.GetFiles(Host.DataDir, baseName + ".*.unreadable").Order(StringComparer.Ordinal).ToArray();

    /// <summary>The record text inside a stored main file's bytes.</summary>
    public static string RecordTextOf(string korvuFileText)
    {
        using var file = System.Text.Json.JsonDocument.Parse(korvuFileText);
        var data = file.RootElement.GetProperty("target")[0].GetProperty("data").GetString()!;
        using var value = System.Text.Json.JsonDocument.Parse(data);
        return value.RootElement.GetProperty("target")[0].GetString()!;
    }

    /// <summary>Stores a record text as the main copy, as a save would.</summary>
    public static void PutMain(string text) => KorvuStorageManager.Save(KorvuStorageFilename.Main_Data, Const.GameDataTag, text);

    public static void PutBackup(string text) => KorvuStorageManager.SaveBackup(KorvuStorageFilename.Main_Data, Const.GameDataTag, text);

    public static string Encode(int playCount)
    {
        var record = new GameData { playCount = playCount };
        record.OnDeserialized();
        return GameDataManager.GameDataToString(record);
    }

    public static string EncodeUnderOtherKey(int playCount)
    {
        UseKey(OtherKey);
        try
        {
            return Encode(playCount);
        }
        finally
        {
            UseKey(Key);
        }
    }

    /// <summary>Lets warnings go to the log, as before anything hooks in.</summary>
    public void Unhook()
    {
        GameDataManager.LoadWarning -= OnLoadWarning;
        GameDataManager.SaveWarning -= OnSaveWarning;
        GameDataManager.SaveFailed -= OnSaveFailed;
    }

    /// <summary>As after a restart: every cache forgotten, files read again.</summary>
    public void Restart()
    {
        GameDataManager.Reset();
        PlayerPrefs.Reload();
        LoadWarnings.Clear();
        SaveWarnings.Clear();
        SaveFailures.Clear();
    }

    void OnLoadWarning(GameDataManager.LoadState[] states) => LoadWarnings.Add(string.Join("_", states));

    void OnSaveWarning(string position, GameDataManager.SaveState state) => SaveWarnings.Add(position + " " + state);

    void OnSaveFailed(Exception main, Exception backup) => SaveFailures.Add((main, backup));

    public void Dispose()
    {
        Unhook();
        AtomicFile.FaultHook = null;
        GameDataManager.Reset();
        AppSettings.Override(null);
        Application.Version = previousVersion;
        Host.Dispose();
        if (ownDataDir is not null)
        {
            try { Directory.Delete(ownDataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
