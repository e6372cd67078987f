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
    public Text? pointText;
    public readonly UpdatePointEvent onUpdatePoint = new();
    public readonly UpdatePointEvent onAddPoint = new();
    public readonly UpdatePointEvent onSubPoint = new();
    public string pointTextFormat = "{0}";

    int shownPoint;
    int countFrom;
    int countTo;
    TimedCall? countCall;
    Action<float>? countStep;
    int increaseBase;

    public static int OwnPoint => ownPoint;
    public UpdatePointEvent OnUpdatePoint => onUpdatePoint;

    protected override void Awake()
    {
        base.Awake();
        countStep = CountStep;
    }

    /// <summary>Sets the count; the text shows it at once.</summary>
    public void ChangePoint(int point)
    {
        ownPoint = point;
        ShowNow(ownPoint);
        onUpdatePoint.Invoke(ownPoint);
    }

    /// <summary>Adds coins; the text counts up to the new count.</summary>
    public void AddPoint(int point)
    {
        ownPoint += point;
        CountTo(ownPoint);
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    /// <summary>Adds one coin; the text shows it at once.</summary>
    public void AddPoint()
    {
        ownPoint += 1;
        ShowNow(ownPoint);
        onUpdatePoint.Invoke(ownPoint);
        onAddPoint.Invoke(ownPoint);
    }

    public void AddBonusPoint(int point) => AddPoint(point);

    /// <summary>Takes coins (callers check there are enough); animated only while the text is visible.</summary>
    public void SubPoint(int point)
    {
        ownPoint -= point;
        if (pointText is not null && pointText.GameObject.ActiveInHierarchy) CountTo(ownPoint);
        else ShowNow(ownPoint);
        onUpdatePoint.Invoke(ownPoint);
        onSubPoint.Invoke(ownPoint);
    }

    public void Show() => panel?.SetActive(true);

    public void Hide() => panel?.SetActive(false);

    /// <summary>Remembers the record's coins, so that <see cref="EndIncrease"/> can tell what was earned since.</summary>
    public void BeginIncrease() => increaseBase = GameDataManager.GameData.point;

    public int EndIncrease() => GameDataManager.GameData.point - increaseBase;

    void ShowNow(int value)
    {
        this.SafeStopCoroutine(countCall);
        countCall = null;
        SetText(value);
    }

    void CountTo(int value)
    {
        this.SafeStopCoroutine(countCall);
        countFrom = shownPoint;
        countTo = value;
        countCall = duration > 0f && IsActiveAndEnabled ? this.CallLerp(duration, countStep!) : null;
        if (countCall is null) SetText(value);
    }

    void CountStep(float p)
    {
        float e = 1f - (1f - p) * (1f - p);
        SetText(countFrom + (int)MathF.Round((countTo - countFrom) * e));
    }

    void SetText(int value)
    {
        shownPoint = value;
        if (pointText is null) return;
        pointText.text = pointTextFormat == "{0}" ? NumberText.Of(value) : string.Format(pointTextFormat, NumberText.Of(value));
    }
}

/// <summary>Decimal texts of counters, kept once made, so counting texts do not build strings each frame.</summary>
public static class NumberText
{
    const int Cached = 10000;
    static readonly string?[] cache = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value < Cached) return cache[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
