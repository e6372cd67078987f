using System.Globalization;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The continue offer after a miss: five real seconds to accept, shown by a shrinking gauge and
/// the seconds left; the close control comes after half of them; running out declines. The game
/// clock is stopped while it is open, so everything here runs on real time.
/// </summary>
public sealed class ContinueDialogManager : DialogManagerParent
{
    public const string YesCallbackTag = "ContinueDialogYesCallback";
    public const string NoCallbackTag = "ContinueDialogNoCallback";

    /// <summary>Real seconds the player has to accept.</summary>
    public const float TimeDownSeconds = 5f;
    /// <summary>Share of the time after which the close control shows.</summary>
    public const float CloseShownAt = 0.5f;

    static readonly string[] secondTexts = BuildSecondTexts();

    // ---- set in the scene ----
    public Image? gauge;
    public GameObject? close;
    /// <summary>The whole seconds left, in the middle of the gauge.</summary>
    public Text? secondsText;
    public Button? yesButton;

    // ---- run time ----
    public bool isYes;
    TimedCall? gaugeHandle;
    Action<float>? timeDownStep;
    Action? timeDownEnd;
    Action? stopAndHide;
    int shownSeconds = -1;

    /// <summary>Where the player accepts; the bot taps it as a finger would.</summary>
    public Button? YesButton => yesButton;

    /// <summary>The offer on screen, if one is (found without a search through the scene).</summary>
    public static ContinueDialogManager? Current { get; private set; }

    /// <summary>Queues the dialog; when its turn comes it holds <paramref name="yes"/> and <paramref name="no"/> until it closes.</summary>
    public static void ShowDialog(Action yes, Action no)
    {
        ArgumentNullException.ThrowIfNull(yes);
        ArgumentNullException.ThrowIfNull(no);
        DialogManager.ShowDialogScene(GameScenes.ContinueDialog, () =>
        {
            LocalCacheManager.Save(YesCallbackTag, yes);
            LocalCacheManager.Save(NoCallbackTag, no);
        }, DialogCategory.Other);
    }

    static string[] BuildSecondTexts()
    {
        var texts = new string[(int)TimeDownSeconds + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        timeDownStep = TimeDownStep;
        timeDownEnd = OnNo;
        stopAndHide = StopAndHide;
        close?.SetActive(false);
        StartTimeDown();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(stopAndHide);
    }

    void StartTimeDown()
    {
        this.SafeStopCoroutine(gaugeHandle);
        TimeDownStep(0f);
        gaugeHandle = this.CallLerpRealtime(TimeDownSeconds, timeDownStep!, timeDownEnd);
    }

    void TimeDownStep(float t)
    {
        if (gauge is not null) gauge.FillAmount = 1f - t;
        if (t >= CloseShownAt && close is not null && !close.ActiveSelf) close.SetActive(true);
        int seconds = Math.Clamp((int)MathF.Ceiling(TimeDownSeconds * (1f - t) - 1e-4f), 0, secondTexts.Length - 1);
        if (seconds == shownSeconds || secondsText is null) return;
        shownSeconds = seconds;
        secondsText.text = secondTexts[seconds];
    }

    void StopAndHide()
    {
        StopTimeDown();
        Hide();
    }

    /// <summary>The accept control.</summary>
    public void OnYes()
    {
        if (isHiding) return;
        isYes = true;
        HideByBackAction();
    }

    /// <summary>The decline control, and the end of the time.</summary>
    public void OnNo() => HideByBackAction();

    /// <summary>The close control.</summary>
    public void OnHide() => HideByBackAction();

    /// <summary>Stops the count-down.</summary>
    public void StopTimeDown()
    {
        this.SafeStopCoroutine(gaugeHandle);
        gaugeHandle = null;
    }

    /// <summary>Shows the close control and starts the five seconds again.</summary>
    public void ContinueTimeDown()
    {
        close?.SetActive(true);
        StartTimeDown();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        base.OnDestroy();
    }

    protected override void OnHided() =>
        CloseAfterHide(DialogManager.HideDialog, GameScenes.ContinueDialog, isYes ? YesCallbackTag : NoCallbackTag);
}
