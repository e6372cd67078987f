using System.Globalization;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The kept recordings, in "Replays" beside the save: the best round as "best.tofureplay" and the
/// last twenty as "round-NNNNNN.tofureplay", numbered in the order they were played. Every file is
/// written atomically; a damaged best is replaced by the next round.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "Replays";
    public const string BestName = "best" + RoundRecordingFormat.FileExtension;
    public const int KeptRounds = 20;
    const string RoundPrefix = "round-";

    public string Folder { get; }

    public ReplayStore(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    /// <summary>The store beside the player's save.</summary>
    public static ReplayStore ForSave() => new(Application.PersistentDataPath);

    public string BestPath => Path.Combine(Folder, BestName);

    /// <summary>Keeps a finished round: always among the last ones, and as the best when it beats the kept best. Answers its path.</summary>
    public string Save(RoundRecording recording)
    {
        var bytes = RoundRecordingFormat.Write(recording);
        var rounds = LastRounds();
        long next = rounds.Count == 0 ? 1 : Number(rounds[^1]) + 1;
        var path = Path.Combine(Folder, RoundPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + RoundRecordingFormat.FileExtension);
        AtomicFile.WriteAllBytes(path, bytes);
        rounds.Add(path);
        for (int i = 0; i < rounds.Count - KeptRounds; i++)
        {
            try { File.Delete(rounds[i]); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Debug.LogWarning($"ReplayStore: an old recording could not be removed: {ex.Message}"); }
        }
        if (BestScore() is not { } best || recording.score > best) AtomicFile.WriteAllBytes(BestPath, bytes);
        return path;
    }

    /// <summary>The kept rounds, oldest first.</summary>
    public List<string> LastRounds()
    {
        var list = new List<string>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var f in Directory.EnumerateFiles(Folder, RoundPrefix + "*" + RoundRecordingFormat.FileExtension))
            if (Number(f) > 0) list.Add(f);
        list.Sort((a, b) => Number(a).CompareTo(Number(b)));
        return list;
    }

    /// <summary>The kept best's score, or null without a readable best.</summary>
    public int? BestScore()
    {
        if (!File.Exists(BestPath)) return null;
        try { return RoundRecordingFormat.ReadFile(BestPath).score; }
        catch (ReplayFormatException ex)
        {
            Debug.LogWarning("ReplayStore: the best round's recording is unreadable and will be replaced: " + ex.Message);
            return null;
        }
    }

    static long Number(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(RoundPrefix, StringComparison.Ordinal)
            && long.TryParse(name.AsSpan(RoundPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
    }
}
