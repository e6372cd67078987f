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

    /// <summary>An unreadable backup text is kept aside in the data folder under this name, plus time and ".unreadable".</summary>
    public const string BackupCopyName = "Main_Data.backup";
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
    // Unreadable stored copies that could not be kept aside at load: tried again before a save
    // overwrites them, and that copy's write is skipped while they cannot be kept.
    static Func<string>? keepMainAside;
    static Func<string>? keepBackupAside;
    static string? dataCacheFolder;

    /// <summary>
    /// A load fell back or lost ground; the states as the analytics report wants them.
    /// While nothing is hooked, the warning is logged.
    /// </summary>
    public static event Action<LoadState[]>? LoadWarning;

    /// <summary>A save lost one or both copies (the saved tag and what failed); the warning is logged with its cause either way.</summary>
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
        keepMainAside = keepBackupAside = null;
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

    /// <summary>
    /// Writes the record to the main file and to the backup; losing one is a warning, losing both also
    /// raises <see cref="SaveFailed"/>. True when at least one copy now holds the record.
    /// </summary>
    public static bool SaveGameData()
    {
        var text = GameDataToString(GameData);
        Exception? mainError = null;
        Exception? backupError = null;
        try
        {
            KeepPendingCopy(ref keepMainAside, "main copy");
            KorvuStorageManager.Save(MainFile, Const.GameDataTag, text);
        }
        catch (Exception ex)
        {
            mainError = ex;
        }
        try
        {
            KeepPendingCopy(ref keepBackupAside, "backup");
            KorvuStorageManager.SaveBackup(MainFile, Const.GameDataTag, text);
        }
        catch (Exception ex)
        {
            backupError = ex;
        }

        if (mainError is null && backupError is null) return true;
        if (mainError is null)
        {
            ReportSaveWarning(SaveState.BackupFailed, backupError!);
            return true;
        }
        if (backupError is null)
        {
            ReportSaveWarning(SaveState.MainFailed, mainError);
            return true;
        }
        ReportSaveWarning(SaveState.MainAndBackupFailed, mainError);
        ShowSaveFailed(mainError, backupError);
        return false;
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
        Exception? mainError = null;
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
            mainError = ex;
            LogUnusable("main copy", ex);
        }
        // The next save rewrites the record's data set; a text it could not read would be lost.
        keepMainAside = keepBackupAside = null;
        if (mainState == LoadState.DeserializeFailed)
            keepMainAside = KeepAside("main copy", mainError, () => AtomicFile.KeepAside(KorvuStorageManager.GetFilePath(MainFile)));

        var backup = LoadGameDataBackup(mainState);

        // Only two stored copies are compared: a new record never wins over a readable main copy,
        // whatever its play count.
        GameData record;
        if (mainState == LoadState.Succeeded)
        {
            if (backup is not null && main!.playCount < backup.playCount)
            {
                record = backup;
                ReportLoadWarning(LoadState.Old);
            }
            else
            {
                record = main!;
            }
        }
        else
        {
            record = backup ?? CreateData();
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

    /// <summary>The backup record, or null when none is stored or it cannot be read.</summary>
    static GameData? LoadGameDataBackup(LoadState mainState)
    {
        var backupState = LoadState.ExistsClashed;
        GameData? result = null;
        Exception? backupError = null;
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
            backupError = ex;
            LogUnusable("backup", ex);
        }

        if (mainState != LoadState.Succeeded && backupState != LoadState.NoFile) ReportLoadWarning(mainState, backupState);

        if (backupState == LoadState.DeserializeFailed)
        {
            keepBackupAside = KeepAside("backup", backupError, () => AtomicFile.KeepAside(
                Path.Combine(Application.PersistentDataPath, BackupCopyName),
                StrictUtf8.GetBytes(KorvuStorageManager.LoadBackup(MainFile, Const.GameDataTag))));
        }
        return backupState == LoadState.Succeeded ? result : null;
    }

    /// <summary>
    /// A stored copy that could not be read is kept under a name of its own before the next save
    /// overwrites it, so the progress can still be recovered by hand. A file that cannot be read
    /// at all is kept by the storage when a save replaces it. Answers the keeping when it failed,
    /// for the next save to try again.
    /// </summary>
    static Func<string>? KeepAside(string copy, Exception? why, Func<string> keep)
    {
        // A wrong key setting damages nothing: the copy is readable under the right one.
        if (why is KeySettingException) return null;
        try
        {
            Debug.LogWarning("GameData " + copy + " could not be read; it is kept as " + keep() + ".");
            return null;
        }
        catch (Exception ex)
        {
            Debug.LogWarning("GameData " + copy + " could not be read nor kept aside yet (" + ex.GetType().Name + ").");
            return keep;
        }
    }

    static void KeepPendingCopy(ref Func<string>? keep, string copy)
    {
        if (keep is null) return;
        Debug.LogWarning("GameData " + copy + " could not be read; it is kept as " + keep() + ".");
        keep = null;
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
        // Logged with its cause whoever listens: the analytics report carries only the state.
        Debug.LogWarning("DataSaveWarning: " + Const.GameDataTag + " " + state + " (" + cause.GetType().Name + ")");
        var handler = SaveWarning;
        if (handler is null) return;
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
