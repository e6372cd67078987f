/*
 * Turns each plaintext JSON table into a Base64 text file holding an AES-encrypted copy, as an
 * MSBuild task. Execute first gets the key from ReadKey, then reads, checks, encrypts and compares
 * each table, and finally deletes the .txt outputs that no accepted table accounts for. Encrypt
 * gives the same text for the same name, content and key, which is what lets unchanged files be
 * left alone. MiniJson supplies the structural check and the key lookup; both run on its Reader, a
 * single forward cursor whose resting place after a failure becomes the reported line and column.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Build step: checks the plaintext master tables and writes them in the encrypted form the game
/// reads. A file is rewritten only when its bytes change, so copies downstream stay up to date
/// without being touched on every build.
/// </summary>
public class EncryptMasterTables : Task
{
    [Required] public ITaskItem[] Tables { get; set; }
    [Required] public string SettingsFile { get; set; }
    [Required] public string OutputDir { get; set; }
    /// <summary>
    /// Lists the target of each accepted table, including those whose file was already up to date
    /// and was not rewritten.
    /// </summary>
    [Output] public ITaskItem[] Written { get; set; }

    public override bool Execute()
    {
        // Comes before anything touches the output directory, so a missing or malformed key leaves
        // earlier outputs as they were. ReadKey has already logged the reason.
        var key = ReadKey();
        if (key == null) return false;
        Directory.CreateDirectory(OutputDir);
        var written = new List<ITaskItem>();
        // Full paths of the outputs that belong to this run; the sweep after the loop deletes the
        // other .txt files.
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in Tables)
        {
            var source = item.GetMetadata("FullPath");
            var name = Path.GetFileNameWithoutExtension(source);
            string json;
            try
            {
                // The second argument makes invalid UTF-8 throw, so a damaged file is reported
                // instead of being encrypted with replacement characters.
                json = File.ReadAllText(source, new UTF8Encoding(false, true));
            }
            catch (Exception ex)
            {
                Log.LogError(null, "TOFU001", null, source, 0, 0, 0, 0, "Master table " + name + " cannot be read: " + ex.Message);
                // Carrying on lets one build report the problems of several tables. The skipped
                // table is not added to expected, so its earlier output is swept away too.
                continue;
            }
            // The JSON reader does not count a byte order mark as white space, so one left here
            // would fail the check for the opening bracket.
            if (json.Length > 0 && json[0] == '\uFEFF') json = json.Substring(1);
            string problem = MiniJson.CheckArrayOfObjects(json, out int line, out int column);
            if (problem != null)
            {
                Log.LogError(null, "TOFU002", null, source, line, column, 0, 0, "Master table " + name + " is not a JSON array of objects: " + problem);
                continue;
            }
            var target = Path.Combine(OutputDir, name + ".txt");
            expected.Add(Path.GetFullPath(target));
            var text = Encrypt(name, json, key);
            // Comparing the text works only because Encrypt is deterministic; a random IV would
            // make each build rewrite each file.
            if (!File.Exists(target) || File.ReadAllText(target) != text)
                File.WriteAllText(target, text, new UTF8Encoding(false));
            written.Add(new TaskItem(target));
        }
        // Removes outputs of tables that were deleted, renamed or rejected. OutputDir must
        // therefore hold no other .txt files at its top level.
        foreach (var stale in Directory.GetFiles(OutputDir, "*.txt"))
            if (!expected.Contains(Path.GetFullPath(stale))) File.Delete(stale);
        Written = written.ToArray();
        // Errors logged inside the loop did not stop it; here they fail the task.
        return !Log.HasLoggedErrors;
    }

    /// <summary>
    /// The environment variable wins, and the settings file is opened only when it is unset or
    /// empty. Returns null after logging an error, otherwise exactly 16 bytes.
    /// </summary>
    byte[] ReadKey()
    {
        // Read here rather than passed in: task parameters show up in detailed build logs.
        string text = Environment.GetEnvironmentVariable("TOFU_AESKEY");
        if (string.IsNullOrEmpty(text))
        {
            if (!File.Exists(SettingsFile))
            {
                Log.LogError("The settings file " + SettingsFile + " is missing; the master tables need its AesKey.");
                return null;
            }
            int line, column;
            // Line and column stay 0 when the file parses but the member is absent or not a
            // string; they point into the file when parsing fails.
            text = MiniJson.ReadTopLevelString(File.ReadAllText(SettingsFile), "AesKey", out line, out column);
            if (text == null)
            {
                Log.LogError(null, "TOFU003", null, SettingsFile, line, column, 0, 0, "The setting AesKey is missing or not a string.");
                return null;
            }
        }
        // The key itself is never written to the build log.
        if (text.Length != 16)
        {
            Log.LogError("The setting AesKey must be 16 ASCII characters.");
            return null;
        }
        // ASCII encoding would turn other characters into '?', silently giving a different key.
        // With this check 16 characters are 16 bytes, the key size of AES-128.
        foreach (var c in text)
            if (c > 127)
            {
                Log.LogError("The setting AesKey must be 16 ASCII characters.");
                return null;
            }
        return Encoding.ASCII.GetBytes(text);
    }

    /// <summary>
    /// The result is Base64 of the 16-byte IV followed by the ciphertext, so a reader needs only
    /// the key. For 20 bytes of JSON, padding gives 32 bytes of ciphertext, 48 with the IV, and 64
    /// characters of text.
    /// </summary>
    static string Encrypt(string name, string json, byte[] key)
    {
        var plain = Encoding.UTF8.GetBytes(json);
        byte[] iv = new byte[16];
        using (var hmac = new HMACSHA256(key))
        {
            // The IV is the first 16 of the 32 bytes of a keyed hash over name and content. Equal
            // input repeats it, an edit changes it, and two tables with equal content still get
            // different ones. Changing this string rewrites each output on the next build.
            var mac = hmac.ComputeHash(Encoding.UTF8.GetBytes("master-table-iv\n" + name + "\n" + json));
            Array.Copy(mac, iv, 16);
        }
        using (var aes = Aes.Create())
        {
            aes.Key = key;
            aes.IV = iv;
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            using (var enc = aes.CreateEncryptor())
            {
                var cipher = enc.TransformFinalBlock(plain, 0, plain.Length);
                var all = new byte[16 + cipher.Length];
                Array.Copy(iv, all, 16);
                Array.Copy(cipher, 0, all, 16, cipher.Length);
                return Convert.ToBase64String(all);
            }
        }
    }
}

/// <summary>
/// A strict JSON reader just big enough for the build: the SDK's task compiler offers no JSON
/// library, and the checks need only structure, not values.
/// </summary>
static class MiniJson
{
    /// <summary>
    /// A recursive-descent reader. Methods advance pos past what they accept and throw
    /// FormatException otherwise, leaving pos near the problem for Where.
    /// </summary>
    sealed class Reader
    {
        readonly string s;
        int pos;
        public Reader(string s) { this.s = s; }

        public int Pos { get { return pos; } }

        public void Where(out int line, out int column)
        {
            line = 1; column = 1;
            for (int i = 0; i < pos && i < s.Length; i++)
            {
                if (s[i] == '\n') { line++; column = 1; } else column++;
            }
        }

        public void Ws()
        {
            while (pos < s.Length && (s[pos] == ' ' || s[pos] == '\t' || s[pos] == '\n' || s[pos] == '\r')) pos++;
        }

        public bool AtEnd { get { Ws(); return pos >= s.Length; } }

        /// <summary>
        /// Moves past white space but not past the character it returns; '\0' stands for the end of
        /// the text.
        /// </summary>
        public char Peek() { Ws(); return pos < s.Length ? s[pos] : '\0'; }

        public void Expect(char c)
        {
            if (Peek() != c) throw new FormatException("expected '" + c + "'" + Found());
            pos++;
        }

        string Found() { return pos < s.Length ? " but found '" + s[pos] + "'" : " but the text ended"; }

        // Kinds: 'o' object, 'a' array, 's' string, 'n' number, 'l' literal.
        public char Value(Action<string> onMember = null)
        {
            // Consumes one whole value, nested ones by recursion. The callback applies only to the
            // direct members of this object, and must itself consume the member's value, because
            // the loop next expects a comma or a closing brace.
            char c = Peek();
            if (c == '{')
            {
                pos++;
                if (Peek() == '}') { pos++; return 'o'; }
                while (true)
                {
                    if (Peek() != '"') throw new FormatException("expected a member name" + Found());
                    var name = String();
                    Expect(':');
                    if (onMember != null) onMember(name); else Value();
                    // After a comma the loop demands another name, so a trailing comma as in
                    // {"a":1,} is rejected.
                    if (Peek() == ',') { pos++; continue; }
                    Expect('}');
                    return 'o';
                }
            }
            if (c == '[')
            {
                pos++;
                if (Peek() == ']') { pos++; return 'a'; }
                while (true)
                {
                    Value();
                    if (Peek() == ',') { pos++; continue; }
                    Expect(']');
                    return 'a';
                }
            }
            if (c == '"') { String(); return 's'; }
            if (c == '-' || (c >= '0' && c <= '9')) { Number(); return 'n'; }
            // Only the literal's own length is compared; in [trueish] the leftover "ish" then
            // fails where the caller expects a comma or bracket.
            foreach (var lit in new[] { "true", "false", "null" })
                if (string.CompareOrdinal(s, pos, lit, 0, lit.Length) == 0) { pos += lit.Length; return 'l'; }
            throw new FormatException("expected a value" + Found());
        }

        /// <summary>
        /// Returns the decoded text, so member names written with escapes compare equal to plain
        /// ones. The cursor ends just after the closing quote.
        /// </summary>
        public string String()
        {
            Expect('"');
            var sb = new StringBuilder();
            while (true)
            {
                if (pos >= s.Length) throw new FormatException("a string is not closed");
                char c = s[pos++];
                if (c == '"') return sb.ToString();
                if (c < ' ') throw new FormatException("a control character inside a string");
                if (c != '\\') { sb.Append(c); continue; }
                if (pos >= s.Length) throw new FormatException("a string is not closed");
                char e = s[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        int code;
                        if (pos + 4 > s.Length || !int.TryParse(s.Substring(pos, 4), System.Globalization.NumberStyles.HexNumber, null, out code))
                            throw new FormatException("a bad \\u escape");
                        // Appends one UTF-16 unit per escape; a character outside the basic plane
                        // arrives as two escapes that form its surrogate pair.
                        sb.Append((char)code);
                        pos += 4;
                        break;
                    default: throw new FormatException("a bad escape \\" + e);
                }
            }
        }

        void Number()
        {
            int start = pos;
            if (s[pos] == '-') pos++;
            // A leading zero stands alone: for 012 the number ends after 0, and the caller then
            // fails on the 1.
            if (pos < s.Length && s[pos] == '0') pos++;
            else if (!Digits()) throw new FormatException("a bad number");
            if (pos < s.Length && s[pos] == '.') { pos++; if (!Digits()) throw new FormatException("a bad number"); }
            if (pos < s.Length && (s[pos] == 'e' || s[pos] == 'E'))
            {
                pos++;
                if (pos < s.Length && (s[pos] == '+' || s[pos] == '-')) pos++;
                if (!Digits()) throw new FormatException("a bad number");
            }
            if (pos == start) throw new FormatException("a bad number");
        }

        bool Digits()
        {
            int start = pos;
            while (pos < s.Length && s[pos] >= '0' && s[pos] <= '9') pos++;
            // False when no digit was there, which is how "1." and "1e" are rejected.
            return pos > start;
        }
    }

    /// <summary>Null when the text is a JSON array whose elements are all objects; otherwise the problem and where.</summary>
    public static string CheckArrayOfObjects(string json, out int line, out int column)
    {
        var r = new Reader(json);
        line = 0; column = 0;
        try
        {
            r.Expect('[');
            int index = 0;
            if (r.Peek() == ']') r.Expect(']');
            else
            {
                while (true)
                {
                    if (r.Peek() != '{') throw new FormatException("element " + index + " is not an object");
                    // The brace was just seen, so the returned kind is not needed; the call checks
                    // the element and moves past it.
                    r.Value();
                    index++;
                    if (r.Peek() == ',') { r.Expect(','); continue; }
                    r.Expect(']');
                    break;
                }
            }
            // Catches a second value or stray characters after the closing bracket; trailing white
            // space is allowed.
            if (!r.AtEnd) throw new FormatException("text follows the array");
            return null;
        }
        catch (FormatException ex)
        {
            r.Where(out line, out column);
            return ex.Message;
        }
    }

    /// <summary>The string value of a top-level member of a JSON object, or null.</summary>
    public static string ReadTopLevelString(string json, string member, out int line, out int column)
    {
        var r = new Reader(json);
        string found = null;
        line = 0; column = 0;
        try
        {
            if (r.Peek() != '{') throw new FormatException("the settings are not a JSON object");
            r.Value(name =>
            {
                // Both branches consume exactly one value, as Value requires. Members of nested
                // objects never reach this callback, and if the name occurs twice the last string
                // wins.
                if (name == member && r.Peek() == '"') found = r.String();
                else r.Value();
            });
            return found;
        }
        catch (FormatException)
        {
            r.Where(out line, out column);
            // A syntax error gives null even when the member was already found before it.
            return null;
        }
    }
}
