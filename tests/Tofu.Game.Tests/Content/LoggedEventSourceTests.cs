using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Content;

/// <summary>
/// Every event the game's code logs by name, read from its call sites, has its row in the
/// publisher's event table and is on the list the content check walks.
/// </summary>
public sealed partial class LoggedEventSourceTests : IDisposable
{
    public LoggedEventSourceTests()
    {
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
    }

    public void Dispose() => SpreadsheetDataManager.ClearCache();

    static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src"));

    // GameEvents.Log(x) and TalvekSDK's LogEvent(x); the argument is a text or a constant.
    [GeneratedRegex(@"\b(?:GameEvents\.Log|LogEvent)\(\s*(?<arg>""[^""]*""|[A-Za-z_][\w.]*)\s*\)")]
    private static partial Regex CallSite();

    [GeneratedRegex(@"\bconst\s+string\s+(?<name>\w+)\s*=\s*""(?<value>[^""]*)""")]
    private static partial Regex StringConstant();

    /// <summary>The names logged at the call sites of the game and the bridge; problems for arguments that cannot be read.</summary>
    static (SortedSet<string> names, List<string> unreadable) LoggedInSource()
    {
        var files = new[] { "Game", "Publisher" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(SourceRoot(), d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .ToList();
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (Match m in StringConstant().Matches(File.ReadAllText(f)))
                constants.TryAdd(m.Groups["name"].Value, m.Groups["value"].Value);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var unreadable = new List<string>();
        foreach (var f in files)
        {
            var lines = File.ReadAllLines(f);
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (Match m in CallSite().Matches(lines[i]))
                {
                    var arg = m.Groups["arg"].Value;
                    if (arg.StartsWith('"')) names.Add(arg[1..^1]);
                    else if (constants.TryGetValue(arg[(arg.LastIndexOf('.') + 1)..], out var value)) names.Add(value);
                    // The bridge's own overloads pass their parameter on.
                    else if (arg is not ("eventName" or "eventId" or "data" or "eventData" or "name")) unreadable.Add($"{Path.GetFileName(f)}:{i + 1}: {arg}");
                }
            }
        }
        return (names, unreadable);
    }

    [Fact]
    public void EveryNameTheCodeLogsHasItsRowAndIsOnTheCheckedList()
    {
        var (names, unreadable) = LoggedInSource();
        Assert.True(unreadable.Count == 0, "event names the walk cannot read:\n" + string.Join("\n", unreadable));
        // The walk reads the round's call sites; an empty walk would prove nothing.
        Assert.Superset(new SortedSet<string> { "Game_Main_Interface", "Game_StartGame", "Game_FinishGame", "Login" }, names);

        var rows = SpreadsheetDataManager.GetBaseDataList<TalvekEventData>(Const.TalvekEventDataSheet).Select(r => r.eventName).ToHashSet(StringComparer.Ordinal);
        var missing = names.Where(n => !rows.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "logged without a TalvekEventData row: " + string.Join(", ", missing));
        var unlisted = names.Where(n => !LoggedEvents.Names.Contains(n)).ToList();
        Assert.True(unlisted.Count == 0, "logged but not on LoggedEvents.Names: " + string.Join(", ", unlisted));
    }
}
