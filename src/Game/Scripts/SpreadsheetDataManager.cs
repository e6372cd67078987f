using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tofu.Engine;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The master tables. Each table ships as the text resource "Data/" + its name: Base64 of a
/// 16-byte IV followed by the AES-128-CBC (PKCS#7) ciphertext of a UTF-8 JSON array. A table is
/// decrypted and parsed on its first request and kept for the run; the records are shared by
/// every caller.
/// The component lives with the other game-wide managers in the root scene; the tables are
/// reached through the static operations, so code that runs before or without that scene
/// (start-up checks, tests) reads the same cache.
/// </summary>
public sealed class SpreadsheetDataManager : SingletonBehaviour<SpreadsheetDataManager>
{
    /// <summary>Decoded tables by name. The shipped tables never change during a run, so one cache serves every scene.</summary>
    static readonly Dictionary<string, object> dataDictionary = new(StringComparer.Ordinal);

    const string ResourceFolder = "Data/";

    /// <summary>Tables being decoded on a worker (see <see cref="PreloadInBackground"/>); only the main thread touches the map.</summary>
    static readonly Dictionary<string, PreloadedTable> preloading = new(StringComparer.Ordinal);

    /// <summary>
    /// A new list holding the records of the table, loading it on first use. Throws a
    /// <see cref="MasterDataException"/> naming the table when it is missing, cannot be decrypted
    /// or is not a JSON array; nothing is cached then, so a later call tries again.
    /// </summary>
    public static List<T> GetBaseDataList<T>(string worksheetName) where T : class
    {
        if (!dataDictionary.TryGetValue(worksheetName, out var cached))
            cached = TakePreloaded<T>(worksheetName) ?? LoadAndCache<T>(worksheetName);
        if (cached is IEnumerable<T> records) return new List<T>(records);
        throw new MasterDataException(worksheetName,
            $"Master table \"{worksheetName}\" holds {cached.GetType().GetGenericArguments()[0].Name} records, not {typeof(T).Name}.");
    }

    /// <summary>Whether the table has been loaded.</summary>
    public static bool ExistsDataList(string worksheetName) => dataDictionary.ContainsKey(worksheetName);

    /// <summary>The decrypted JSON text of the resource "Data/" + <paramref name="assetName"/>.</summary>
    public static string LoadData(string assetName) => LoadData(assetName, null);

    static string LoadData(string assetName, byte[]? key)
    {
        if (string.IsNullOrEmpty(assetName)) throw new ArgumentException("A table name is required.", nameof(assetName));
        var text = Resources.LoadText(ResourceFolder + assetName)
            ?? throw new MasterDataException(assetName, $"Master table \"{assetName}\" is missing (resource {ResourceFolder}{assetName}).");
        try
        {
            return Decrypt(text, key ?? Key());
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            throw new MasterDataException(assetName, $"Master table \"{assetName}\" cannot be decrypted: {ex.Message}", ex);
        }
    }

    /// <summary>Forgets every loaded table (tests, or after the resources folder changed).</summary>
    public static void ClearCache()
    {
        dataDictionary.Clear();
        preloading.Clear();
    }

    /// <summary>
    /// Starts decoding every shipped table on a worker thread, so that the screen that first needs
    /// one does not stop for it. The first request takes the decoded records, which are the ones it
    /// would have read itself (it waits if the worker is still on that table); a table the worker
    /// could not read is left to that request, which loads it and reports the trouble. The task
    /// ends when the worker is done.
    /// </summary>
    public static Task PreloadInBackground()
    {
        byte[] key;
        try
        {
            key = Key();
        }
        catch (Exception ex) when (ex is CryptographicException or InvalidOperationException)
        {
            return Task.CompletedTask; // the first request reports the key
        }
        var root = Resources.Root;
        var jobs = new List<PreloadedTable>();
        void Add<T>(string name) where T : class
        {
            if (dataDictionary.ContainsKey(name) || preloading.ContainsKey(name)) return;
            var job = new PreloadedTable(root, key, () => Decode<T>(name, LoadData(name, key)));
            preloading[name] = job;
            jobs.Add(job);
        }
        Add<AvatarData>(Const.AvatarDataSheet);
        Add<SpawnSetData>(Const.SpawnSetDataSheet);
        Add<SpawnData>(Const.SpawnDataSheet);
        Add<MissionData>(Const.MissionDataSheet);
        Add<MissionSpawnData>(Const.MissionSpawnDataSheet);
        Add<LoginBonusData>(Const.LoginBonusDataSheet);
        Add<TalvekEventData>(Const.TalvekEventDataSheet);
        Add<CampaignData>(Const.CampaignDataSheet);
        Add<ApartmentData>(Const.ApartmentDataSheet);
        if (jobs.Count == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (var job in jobs) job.Run();
        });
    }

    /// <summary>The preloaded records of the table as the cached list, or null to load it here.</summary>
    static List<T>? TakePreloaded<T>(string worksheetName) where T : class
    {
        if (!preloading.Remove(worksheetName, out var job)) return null;
        // Read under the folder and key of now, or it is not the table this request asks for.
        if (job.Root != Resources.Root) return null;
        byte[] key;
        try
        {
            key = Key();
        }
        catch (Exception ex) when (ex is CryptographicException or InvalidOperationException)
        {
            return null;
        }
        if (!key.AsSpan().SequenceEqual(job.Key)) return null;
        if (job.Run() is not T[] array) return null;
        var list = new List<T>(array);
        dataDictionary[worksheetName] = list;
        return list;
    }

    static List<T> LoadAndCache<T>(string worksheetName) where T : class
    {
        var list = new List<T>(Decode<T>(worksheetName, LoadData(worksheetName)));
        dataDictionary[worksheetName] = list;
        return list;
    }

    static T[] Decode<T>(string worksheetName, string json) where T : class
    {
        try
        {
            return JsonHelper.JsonToArray<T>(json);
        }
        catch (JsonException ex)
        {
            throw new MasterDataException(worksheetName, $"Master table \"{worksheetName}\" is not a JSON array of {typeof(T).Name} records: {ex.Message}", ex);
        }
    }

    static byte[] Key()
    {
        var text = AppSettings.AesKey;
        // The key's value never goes into a message.
        if (text.Length != 16 || !Ascii.IsValid(text))
            throw new CryptographicException("the AES key setting must be 16 ASCII characters.");
        return Encoding.ASCII.GetBytes(text);
    }

    static string Decrypt(string text, byte[] key)
    {
        var all = Convert.FromBase64String(text.Trim());
        if (all.Length < 32 || all.Length % 16 != 0)
            throw new CryptographicException($"{all.Length} bytes is not an IV followed by whole cipher blocks.");
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(all.AsSpan(16), all.AsSpan(0, 16), PaddingMode.PKCS7);
        var json = new UTF8Encoding(false, true).GetString(plain);
        return json.Length > 0 && json[0] == '\uFEFF' ? json[1..] : json;
    }

    /// <summary>One table decoded once, by the worker or by the request that gets there first.</summary>
    sealed class PreloadedTable
    {
        readonly object gate = new();
        readonly Func<Array> decode;
        Array? records;
        bool done;

        public PreloadedTable(string root, byte[] key, Func<Array> decode)
        {
            Root = root;
            Key = key;
            this.decode = decode;
        }

        public string Root { get; }
        public byte[] Key { get; }

        /// <summary>The records, or null when the table could not be read.</summary>
        public Array? Run()
        {
            lock (gate)
            {
                if (done) return records;
                done = true;
                try
                {
                    records = decode();
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    records = null; // the request loads it again and reports why
                }
                return records;
            }
        }
    }
}
