using System.Security.Cryptography;
using System.Text;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Tables;

/// <summary>
/// A temporary resources folder holding hand-made table resources, encrypted with a test key.
/// Restores the shipped resources, settings and table cache when disposed.
/// </summary>
public sealed class TableFixture : IDisposable
{
    public const string Key = "QwErTyUiOpAsDfGh";
    readonly string oldRoot = Resources.Root;
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tofu-tables-" + Guid.NewGuid().ToString("N"));

    public TableFixture(string key = Key)
    {
        Directory.CreateDirectory(Path.Combine(Root, "Data"));
        Resources.Root = Root;
        AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = key });
        SpreadsheetDataManager.ClearCache();
    }

    /// <summary>Writes the resource "Data/<paramref name="table"/>" with exactly this text.</summary>
    public string WriteRaw(string table, string text)
    {
        var path = Path.Combine(Root, "Data", table + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes the table in the shipped form: Base64 of IV + AES-128-CBC ciphertext of the UTF-8 JSON.</summary>
    public string Write(string table, string json, string key = Key) => WriteRaw(table, Encrypt(json, key));

    public static string Encrypt(string json, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        // A fixed IV per text keeps the wrong-key cases repeatable (a random one would now and then
        // decrypt to valid padding and fail later, with another message).
        var iv = SHA256.HashData(Encoding.UTF8.GetBytes(key + json))[..16];
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(json), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(iv.Concat(cipher).ToArray());
    }

    public void Dispose()
    {
        SpreadsheetDataManager.ClearCache();
        AppSettings.Override(null);
        Resources.Root = oldRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
