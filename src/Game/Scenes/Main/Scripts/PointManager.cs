using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>An int event: listeners hear the new coin count.</summary>
public sealed class UpdatePointEvent
{
    readonly List<Action<int>> listeners = new(4);

    public void AddListener(Action<int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<int> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(int value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>
/// The player's coins while the game runs. The count is process-wide; each scene that shows coins
/// sets it from the record when it starts, and the round controller writes it back when it saves.
/// </summary>
public sealed class PointManager : SingletonBehaviour<PointManager>
{
    public static int PointTextFormatId = 2001;

    /// <summary>The coin count shown.</summary>
    public static int ownPoint;

    public float duration = 0.5f;
    public GameObject? panel;
    public TextWithCountUpInt? pointText;
    public readonly UpdatePointEvent onUpdatePoint = new();
    public readonly UpdatePointEvent onAddPoint = new();
    public readonly UpdatePointEvent onSubPoint = new();
    public string pointTextFormat = DefaultFormat;

    const string DefaultFormat = "{0}";
    int increaseBase;

    public static int OwnPoint => ownPoint;
    public UpdatePointEvent OnUpdatePoint => onUpdatePoint;

    protected override void Awake()
    {
        base.Awake();
        pointTextFormat = CoinFormat(global::Tofu.Game.UI.UiWords.GetWordUI(PointTextFormatId), PointTextFormatId);
    }

    /// <summary>
    /// The coin format of the word table; a word that is missing or cannot hold one number
    /// ("{0}") shows the bare number, so a bad translation never breaks the counter.
    /// </summary>
    public static string CoinFormat(string? word, int id)
    {
        if (string.IsNullOrEmpty(word) || word == "UI_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)) return DefaultFormat;
        try
        {
            var parsed = System.Text.CompositeFormat.Parse(word);
            if (parsed.MinimumArgumentCount == 1 && word.Contains("{0", StringComparison.Ordinal))
            {
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, word, 0);
                return word;
            }
        }
        catch (FormatException) { }
        Debug.LogWarning("PointManager: the coin format \"" + word + "\" cannot show a number; the bare number is shown.");
        return DefaultFormat;
    }

    /// <summary>Sets the count; the text shows it at once.</summary>
    public void ChangePoint(int point)
    {
        ownPoint = point;
        // The title sets the coins: the texts of the counts a round can reach are made now.
        NumberText.WarmForRound(GameDataManager.GameData, point);
        ShowNow();
        onUpdatePoint.Invoke(ownPoint);
    }

    /// <summary>Adds coins; the text counts up to the new count.</summary>
    public void AddPoint(int point)
    {
        ownPoint += point;
        CountNow();
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    /// <summary>Adds one coin; the text shows it at once.</summary>
    public void AddPoint()
    {
        ownPoint += 1;
        ShowNow();
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    public void AddBonusPoint(int point) => AddPoint(point);

    /// <summary>Takes coins (callers check there are enough); animated only while the text is visible.</summary>
    public void SubPoint(int point)
    {
        ownPoint -= point;
        CountNow();
        onUpdatePoint.Invoke(ownPoint);
        onSubPoint.Invoke(ownPoint);
    }

    public void Show() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    /// <summary>Remembers the record's coins, so that <see cref="EndIncrease"/> can tell what was earned since.</summary>
    public void BeginIncrease() => increaseBase = GameDataManager.GameData.point;

    public int EndIncrease() => GameDataManager.GameData.point - increaseBase;

    void ShowNow()
    {
        if (pointText is not null && EngineObject.Exists(pointText)) pointText.ChangeValue(pointTextFormat, ownPoint);
    }

    // A hidden counter is set outright: a count started there would leave its number behind and
    // the next visible count would start from a stale value.
    void CountNow()
    {
        var t = pointText;
        if (t is null || !EngineObject.Exists(t)) return;
        if (duration > 0f && t.GameObject.ActiveInHierarchy) t.CountUpAnimation(pointTextFormat, ownPoint, duration);
        else t.ChangeValue(pointTextFormat, ownPoint);
    }
}

/// <summary>Decimal texts of counters, kept once made (<see cref="NumberStrings"/>), so counting texts do not build strings each frame.</summary>
public static class NumberText
{
    public static string Of(int value) => NumberStrings.Of(value);

    /// <summary>"+" and the number, as the bonus pop-ups show it.</summary>
    public static string Plus(int value) => NumberStrings.Plus(value);

    /// <summary>
    /// Makes on the title screen the texts a round can show: scores up to a few times the landed
    /// blocks it is made ready for (combo bonuses add up), and the coins from <paramref name="coins"/>
    /// up to what such a round can pay.
    /// </summary>
    public static void WarmForRound(GameData record, int coins)
    {
        int blocks = TofuManager.RoundBlocks(record);
        int scores = Math.Clamp(TofuManager.RoundScore(record) + 100, 0, NumberStrings.TableSize - 1);
        NumberStrings.Warm(0, scores);
        // A coin per landing at most, and a score line's coins (30 at most) every 50 points.
        int earned = blocks + (scores / 50 + 1) * 30;
        if (coins >= 0 && coins < int.MaxValue - earned) NumberStrings.Warm(coins, coins + earned);
    }
}
