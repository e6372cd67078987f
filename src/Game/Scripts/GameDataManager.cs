using System.Globalization;
using System.Runtime.Serialization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Owns the player record: loads it once (main file, then backup, then a new record),
/// encodes it as encrypted text and saves it to the main file and to the backup.
/// Failures become load and save states; nothing here throws at the player.
/// </summary>
public static class GameDataManager
{
    public enum LoadState
    {
        NoFile = 0,
        ExistsClashed = 1,
        DeserializeFailed = 2,
        Old = 3,
        Succeeded = 4,
    }

    public enum SaveState
    {
        MainFailed = 0,
        BackupFailed = 1,
        MainAndBackupFailed = 2,
    }

    public const string SupportMailBodyFormat =
        "\r\n\r\n\r\n---------Device Info---------\r\nDevice       : {0}\r\nOS           : {1}\r\nVer          : {2}\r\nLanguage     : {3}\r\nData         : {4}/{5}/{6}\r\nInquiry ID   : {7}\r\n--------------------------\r\n";

    const KorvuStorageFilename MainFile = KorvuStorageFilename.Main_Data;

    /// <summary>Unreadable copies replaced by a new record are kept under these names.</summary>
    public const string UnreadableSuffix = ".unreadable";
    public const string BackupCopyFileName = "Main_Data.backup" + UnreadableSuffix;
    const int KeyLength = 16;
    const int BlockLength = 16;

    // The record's XML names are long and repeat; these stand in for them in the stored text.
    static readonly (string Long, string Short)[] Shortenings =
    {
        ("KeyValueOfintint", "KVOii"),
        ("KeyValueOfintlong", "KVOil"),
        ("KeyValueOfintInfiniteFloat", "KVOiIF"),
    };

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly DataContractSerializer Serializer = new(typeof(GameData));

    static GameData? dataCache;
    static string? dataCacheFolder;

    /// <summary>
    /// A load fell back or lost ground; the states as the analytics report wants them.
    /// While nothing is hooked, the warning is logged.
    /// </summary>
    public static event Action<LoadState[]>? LoadWarning;

    /// <summary>A save lost one or both copies (the saved tag and what failed). While nothing is hooked, the warning is logged.</summary>
    public static event Action<string, SaveState>? SaveWarning;

    /// <summary>Both copies failed to save (main error, backup error): the save-failed dialog hooks in here.</summary>
    public static event Action<Exception, Exception>? SaveFailed;

    /// <summary>The record; the first access loads it.</summary>
    public static GameData GameData
    {
        get
        {
            if (!IsLoaded) LoadGameData();
            return dataCache!;
        }
    }

    public static bool IsLoaded => dataCache is not null && dataCacheFolder == Application.PersistentDataPath;

    /// <summary>Forgets the record and the storage caches; the next access loads again from disk.</summary>
    public static void Reset()
    {
        dataCache = null;
        dataCacheFolder = null;
        KorvuStorageManager.Reset();
    }

    /// <summary>Whether a main copy or a backup is stored. A broken main file falls back to the backup check.</summary>
    public static bool ExistsGameData()
    {
        try
        {
            if (KorvuStorageManager.Exists(MainFile, Const.GameDataTag)) return true;
        }
        catch (Exception ex)
        {
            Debug.Log("GameData main file unreadable: " + ex.GetType().Name);
        }
        try
        {
            return KorvuStorageManager.ExistsBackup(MainFile, Const.GameDataTag);
        }
        catch (Exception ex)
        {
            Debug.Log("GameData backup unreadable: " + ex.GetType().Name);
            return false;
        }
    }

    /// <summary>Writes the record to the main file and to the backup; losing one is a warning, losing both also raises <see cref="SaveFailed"/>.</summary>
    public static void SaveGameData()
    {
        var text = GameDataToString(GameData);
        Exception? mainError = null;
        Exception? backupError = null;
        try
        {
            KorvuStorageManager.Save(MainFile, Const.GameDataTag, text);
        }
        catch (Exception ex)
        {
            mainError = ex;
        }
        try
        {
            KorvuStorageManager.SaveBackup(MainFile, Const.GameDataTag, text);
        }
        catch (Exception ex)
        {
            backupError = ex;
        }

        if (mainError is null && backupError is null) return;
        if (mainError is null)
        {
            ReportSaveWarning(SaveState.BackupFailed, backupError!);
        }
        else if (backupError is null)
        {
            ReportSaveWarning(SaveState.MainFailed, mainError);
        }
        else
        {
            ReportSaveWarning(SaveState.MainAndBackupFailed, mainError);
            ShowSaveFailed(mainError, backupError);
        }
    }

    public static string GetGameDataString() => GameDataToString(GameData);

    /// <summary>The stored text of a record: data-contract XML, shortened, AES-128-CBC under a fresh IV, IV + ciphertext in Base64.</summary>
    public static string GameDataToString(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.PreSerialize();
        string xml;
        using (var stream = new MemoryStream())
        {
            Serializer.WriteObject(stream, record);
            xml = StrictUtf8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
        }
        foreach (var (longName, shortName) in Shortenings) xml = xml.Replace(longName, shortName, StringComparison.Ordinal);

        using var aes = CreateCipher();
        var iv = RandomNumberGenerator.GetBytes(BlockLength);
        var cipher = aes.EncryptCbc(StrictUtf8.GetBytes(xml), iv, PaddingMode.PKCS7);
        var all = new byte[iv.Length + cipher.Length];
        iv.CopyTo(all, 0);
        cipher.CopyTo(all, iv.Length);
        return Convert.ToBase64String(all);
    }

    /// <summary>
    /// Decodes a stored text into a new record. The constructor does not run: members the
    /// text lacks are zero, false or absent. Throws on any fault of the text.
    /// </summary>
    public static GameData StringToGameData(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var all = Convert.FromBase64String(text);
        if (all.Length < 2 * BlockLength || all.Length % BlockLength != 0)
            throw new CryptographicException("The record text has the wrong length.");
        byte[] plain;
        using (var aes = CreateCipher())
        {
            plain = aes.DecryptCbc(all.AsSpan(BlockLength), all.AsSpan(0, BlockLength), PaddingMode.PKCS7);
        }
        var xml = StrictUtf8.GetString(plain);
        foreach (var (longName, shortName) in Shortenings) xml = xml.Replace(shortName, longName, StringComparison.Ordinal);

        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 1024,
        };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        return Serializer.ReadObject(reader) as GameData
            ?? throw new InvalidDataException("The record text holds no record.");
    }

    /// <summary>Replaces the record with a decoded text (repaired like a load); false, keeping the record, when the text is unusable.</summary>
    public static bool OverWriteGameData(string text)
    {
        try
        {
            var record = StringToGameData(text);
            Repair(record);
            SetCache(record);
            return true;
        }
        catch (Exception ex)
        {
            LogUnusable("overwrite text", ex);
            return false;
        }
    }

    /// <summary>A new record stamped with the running version.</summary>
    public static GameData CreateData() => new() { lastPlayedVersion = Application.Version };

    /// <summary>Loads the record (main, backup or new), repairs it and caches it.</summary>
    public static GameData LoadGameData()
    {
        var mainState = LoadState.ExistsClashed;
        GameData? main = null;
        try
        {
            if (!KorvuStorageManager.Exists(MainFile, Const.GameDataTag))
            {
                mainState = LoadState.NoFile;
            }
            else
            {
                mainState = LoadState.DeserializeFailed;
                main = StringToGameData(KorvuStorageManager.Load<string>(MainFile, Const.GameDataTag));
                mainState = LoadState.Succeeded;
            }
        }
        catch (Exception ex)
        {
            LogUnusable("main copy", ex);
        }

        var backup = LoadGameDataBackup(mainState);

        GameData record;
        if (mainState == LoadState.Succeeded)
        {
            if (main!.playCount < backup.playCount)
            {
                record = backup;
                ReportLoadWarning(LoadState.Old);
            }
            else
            {
                record = main;
            }
        }
        else
        {
            record = backup;
        }

        Repair(record);
        SetCache(record);
        return record;
    }

    /// <summary>The support mail's device-information body for the given language name and inquiry id.</summary>
    public static string GetSupportMailBody(string languageName, string inquiryId)
    {
        var record = GameData;
        return string.Format(CultureInfo.InvariantCulture, SupportMailBodyFormat,
            Application.DeviceModel,
            Application.OperatingSystemText,
            Application.Version,
            languageName,
            record.beginPlayTime,
            record.lastPlayedVersion,
            record.playCount,
            inquiryId);
    }

    /// <summary>The "mailto:" link to support with a new inquiry id. Holds the support address: never log it.</summary>
    public static string GetSupportMailUrl(string subject, string languageName)
    {
        var inquiryId = Guid.NewGuid().ToString("D");
        return string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}",
            AppSettings.MailAddress,
            Uri.EscapeDataString(subject),
            Uri.EscapeDataString(GetSupportMailBody(languageName, inquiryId)));
    }

    /// <summary>Opens the mail composer addressed to support.</summary>
    public static void OpenSupportMail(string subject, string languageName) =>
        Application.OpenURL(GetSupportMailUrl(subject, languageName));

    static GameData LoadGameDataBackup(LoadState mainState)
    {
        var backupState = LoadState.ExistsClashed;
        GameData? result = null;
        try
        {
            if (!KorvuStorageManager.ExistsBackup(MainFile, Const.GameDataTag))
            {
                backupState = LoadState.NoFile;
            }
            else
            {
                backupState = LoadState.DeserializeFailed;
                result = StringToGameData(KorvuStorageManager.LoadBackup(MainFile, Const.GameDataTag));
                backupState = LoadState.Succeeded;
                if (mainState != LoadState.Succeeded) ReportLoadWarning(mainState);
            }
        }
        catch (Exception ex)
        {
            LogUnusable("backup", ex);
        }

        if (mainState != LoadState.Succeeded && backupState != LoadState.NoFile) ReportLoadWarning(mainState, backupState);

        if (backupState == LoadState.Succeeded) return result!;
        if (mainState != LoadState.Succeeded) KeepUnreadableCopies(mainState, backupState);
        return CreateData();
    }

    /// <summary>
    /// A new record is about to replace stored copies that could not be read; the next save
    /// would overwrite them. Keep them aside so the progress can still be recovered by hand.
    /// </summary>
    static void KeepUnreadableCopies(LoadState mainState, LoadState backupState)
    {
        try
        {
            var mainPath = KorvuStorageManager.GetFilePath(MainFile);
            if (mainState is LoadState.DeserializeFailed or LoadState.ExistsClashed && File.Exists(mainPath))
                KeepAside(mainPath + UnreadableSuffix, File.ReadAllBytes(mainPath));
            if (backupState == LoadState.DeserializeFailed && KorvuStorageManager.ExistsBackup(MainFile, Const.GameDataTag))
                KeepAside(Path.Combine(Application.PersistentDataPath, BackupCopyFileName), StrictUtf8.GetBytes(KorvuStorageManager.LoadBackup(MainFile, Const.GameDataTag)));
        }
        catch (Exception ex)
        {
            Debug.LogWarning("GameData: unreadable copies could not be kept aside (" + ex.GetType().Name + ")");
        }
    }

    static void KeepAside(string path, byte[] bytes)
    {
        // Every start with the same broken copy would otherwise rewrite the same file.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        AtomicFile.WriteAllBytes(path, bytes);
    }

    static void Repair(GameData record)
    {
        record.OnDeserialized();
        record.UpdateVersionStamp(Application.Version);
    }

    static void SetCache(GameData record)
    {
        dataCache = record;
        dataCacheFolder = Application.PersistentDataPath;
    }

    static Aes CreateCipher()
    {
        string key;
        try
        {
            key = AppSettings.AesKey;
        }
        catch (InvalidOperationException ex)
        {
            throw new KeySettingException(ex.Message);
        }
        // The key itself never goes into a message.
        if (key.Length != KeyLength || !Ascii.IsValid(key))
            throw new KeySettingException($"The setting 'AesKey' must be {KeyLength} ASCII characters.");
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes;
    }

    /// <summary>A deployment fault, not damaged data: logged as an error where a load swallows it.</summary>
    sealed class KeySettingException(string message) : InvalidOperationException(message);

    static void LogUnusable(string copy, Exception ex)
    {
        if (ex is KeySettingException) Debug.LogError(ex.Message);
        else Debug.Log("GameData " + copy + " unusable: " + ex.GetType().Name);
    }

    static void ReportLoadWarning(params LoadState[] states)
    {
        var handler = LoadWarning;
        if (handler is null)
        {
            Debug.LogWarning("Load Warning :" + string.Join("_", states));
            return;
        }
        try
        {
            handler(states);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    static void ReportSaveWarning(SaveState state, Exception cause)
    {
        var handler = SaveWarning;
        if (handler is null)
        {
            Debug.LogWarning("DataSaveWarning: " + Const.GameDataTag + " " + state + " (" + cause.GetType().Name + ")");
            return;
        }
        try
        {
            handler(Const.GameDataTag, state);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    static void ShowSaveFailed(Exception mainError, Exception backupError)
    {
        var handler = SaveFailed;
        if (handler is null)
        {
            Debug.LogWarning("SaveFailedDialog: neither copy of the player record was saved (" + mainError.GetType().Name + ", " + backupError.GetType().Name + ")");
            return;
        }
        try
        {
            handler(mainError, backupError);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
