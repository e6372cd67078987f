using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The settings: the effect volume, the vibration switch, the language list (a new language
/// restarts the game in it), the maker's and the publisher's pages, and a mail to support.
/// Volume and vibration act at once and are stored when the dialog closes.
/// </summary>
public sealed class SettingsDialogManager : DialogManagerParent
{
    public const string CallbackTag = "SettingsDialogCallback";
    /// <summary>A slider value this close to 0 is silence.</summary>
    public const float SilentVolume = 1e-4f;

    // ---- set in the scene ----
    public Slider? sliderSE;
    public Toggle? vibrationToggle;
    public GameObject? settingsPanel;
    public GameObject? languagePanel;
    /// <summary>One button per language, in the order of <see cref="LanguageDataType"/>.</summary>
    public Button?[] languageButtonArray = Array.Empty<Button?>();
    /// <summary>The selection mark of each language button.</summary>
    public GameObject?[] selectedLanguageIconArray = Array.Empty<GameObject?>();
    /// <summary>Objects of the Japanese edition only; hidden in this one.</summary>
    public GameObject?[] japaneseOnlyObjectArray = Array.Empty<GameObject?>();
    /// <summary>The volume as a percentage beside the slider.</summary>
    public Text? volumeText;
    /// <summary>The speaker with waves, and the crossed-out one shown at silence.</summary>
    public GameObject? soundOnIcon;
    public GameObject? soundOffIcon;
    /// <summary>The vibration switch's state word.</summary>
    public Text? vibrationStateText;
    /// <summary>The current language's name on the language row.</summary>
    public Text? languageNameText;
    public Text? versionText;

    // ---- run time ----
    LanguageDataType currentLanguage;
    bool languagePanelOpen;
    bool closed;

    public LanguageDataType CurrentLanguage => currentLanguage;
    public bool IsLanguagePanelOpen => languagePanelOpen;

    /// <summary>Queues the dialog; <paramref name="callback"/> runs once it has closed.</summary>
    public static void ShowDialog(Action? callback) =>
        DialogManager.ShowDialogScene(GameScenes.SettingsDialog, () => LocalCacheManager.Save(CallbackTag, callback), DialogCategory.Other);

    protected override void Awake()
    {
        base.Awake();
        BindVolumeSlider();
        BindVibrationSwitch();
        BindLanguageList();
        for (int i = 0; i < japaneseOnlyObjectArray.Length; i++) japaneseOnlyObjectArray[i]?.SetActive(false);
        if (versionText is not null)
            versionText.text = string.Format(CultureInfo.InvariantCulture, UiWords.GetWordUI(UiWords.Version), Application.Version);
        settingsPanel?.SetActive(true);
        languagePanel?.SetActive(false);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The history button: the charts open over the dialog, which stays as it was under them.</summary>
    public void OnOpenHistory()
    {
        if (isHiding || closed) return;
        HistoryManager.ShowDialog(null);
    }

        void BindVolumeSlider()
    {
        if (sliderSE is null) return;
        sliderSE.onValueChanged.RemoveAllListeners();
        float volume = SoundManager.ExistsInstance ? SoundManager.Instance!.GetVolume(SoundType.SE) : 1f;
        sliderSE.SetValueWithoutNotify(volume * sliderSE.MaxValue);
        sliderSE.onValueChanged.AddListener(OnVolumeChanged);
        ShowVolume(sliderSE.Value);
    }

    /// <summary>The slider moved: silence switches effects off, any other value on; the volume follows (stored on closing).</summary>
    public void OnVolumeChanged(float value)
    {
        if (SoundManager.ExistsInstance && sliderSE is not null)
        {
            var sound = SoundManager.Instance!;
            bool silent = MathF.Abs(value) < SilentVolume;
            if (silent && sound.IsEnabled(SoundType.SE)) sound.EnabledSound(SoundType.SE, false);
            else if (!silent && !sound.IsEnabled(SoundType.SE)) sound.EnabledSound(SoundType.SE, true);
            sound.ChangeVolume(SoundType.SE, sliderSE.MaxValue > 0f ? value / sliderSE.MaxValue : 0f);
        }
        ShowVolume(value);
    }

    void ShowVolume(float value)
    {
        if (sliderSE is null) return;
        float share = sliderSE.MaxValue > 0f ? Mathf.Clamp01(value / sliderSE.MaxValue) : 0f;
        bool silent = MathF.Abs(value) < SilentVolume;
        if (volumeText is not null) volumeText.text = ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        soundOnIcon?.SetActive(!silent);
        soundOffIcon?.SetActive(silent);
    }

    void BindVibrationSwitch()
    {
        if (vibrationToggle is null) return;
        vibrationToggle.SetIsOnWithoutNotify(VibrationManager.LoadEnable());
        vibrationToggle.onValueChanged.AddListener(OnVibrationSwitched);
        ShowVibration(vibrationToggle.IsOn);
    }

    void OnVibrationSwitched(bool on)
    {
        if (VibrationManager.ExistsInstance)
        {
            var vibration = VibrationManager.Instance!;
            if (on) vibration.PlayVibrationOnceWeak();
            vibration.IsEnable = on;
        }
        ShowVibration(on);
    }

    void ShowVibration(bool on)
    {
        if (vibrationStateText is not null) vibrationStateText.text = UiWords.GetWordUI(on ? UiWords.On : UiWords.Off);
    }

    /// <summary>The switch's own control: turning it on lets the player feel a vibration, whatever the setting was.</summary>
    public void OnVibrationToggle(bool value)
    {
        if (value) NativeUtils.PlayVibration(VibrationType.Once);
    }

    void BindLanguageList()
    {
        currentLanguage = LanguageManager.GetDeviceLanguageDataType();
        for (int i = 0; i < languageButtonArray.Length; i++)
        {
            var language = (LanguageDataType)i;
            languageButtonArray[i]?.onClick.AddListener(() => OnSelectLanguage(language));
        }
        for (int i = 0; i < selectedLanguageIconArray.Length; i++) selectedLanguageIconArray[i]?.SetActive(i == (int)currentLanguage);
        if (languageNameText is not null) languageNameText.text = UiWords.GetWordUI(UiWords.LanguageNameBase + 1 + (int)currentLanguage);
    }

    // ------------------------------------------------------------------ language panel

    public void OnOpenLanguage()
    {
        if (isHiding || languagePanelOpen) return;
        languagePanelOpen = true;
        settingsPanel?.SetActive(false);
        languagePanel?.SetActive(true);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(CloseLanguagePanel);
    }

    /// <summary>The panel's back control: runs and removes the panel's back action.</summary>
    public void OnCloseLanguage()
    {
        if (isHiding || !languagePanelOpen) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else CloseLanguagePanel();
    }

    void CloseLanguagePanel()
    {
        languagePanelOpen = false;
        languagePanel?.SetActive(false);
        settingsPanel?.SetActive(true);
    }

    /// <summary>
    /// A language button: the current language only closes the panel; another is stored and the
    /// game starts again in it from the main screen.
    /// </summary>
    public void OnSelectLanguage(LanguageDataType language)
    {
        if (isHiding || !language.IsLanguage()) return;
        if (LanguageManager.ExistsInstance) LanguageManager.Instance!.SetLanguage(language);
        if (language == currentLanguage)
        {
            OnCloseLanguage();
            return;
        }
        // Hiding from here on: the restart takes the dialog away, no button may act meanwhile.
        isHiding = true;
        closed = true;
        // The game starts again: what the player set here must not be lost with the dialog.
        SaveSettings();
        try
        {
            LanguageManager.SaveLanguage(language);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"SettingsDialog: the language {language} could not be saved ({ex.GetType().Name}); the game plays in it for this run.");
            // As a --lang would: above the stored choice until the process ends.
            LanguageManager.commandLineLanguage = Platform.LocalizationSettings.AvailableLocales[(int)language].Code;
        }
        if (LanguageManager.ExistsInstance) LanguageManager.Instance!.UpdateLang();
        DialogManager.ResetAll();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.DestroyAllAction();
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }

    // ------------------------------------------------------------------ links and mail

    public void OnOpenTwitter() => OpenLink(AppSettings.TwitterURL, nameof(AppSettings.TwitterURL));

    public void OnOpenLine() => OpenLink(AppSettings.LineURL, nameof(AppSettings.LineURL));

    public void OnOpenPrivacyPolicy() => OpenLink(AppSettings.PrivacyPolicyURL, nameof(AppSettings.PrivacyPolicyURL));

    void OpenLink(string url, string setting)
    {
        if (isHiding) return;
        if (string.IsNullOrWhiteSpace(url))
        {
            Debug.LogWarning($"SettingsDialog: the setting {setting} is empty; the link opens nothing.");
            return;
        }
        Application.OpenURL(url);
    }

    /// <summary>The contact control: a mail to support with the device information and a new inquiry id.</summary>
    public void OnOpenMailer()
    {
        if (isHiding) return;
        if (string.IsNullOrWhiteSpace(AppSettings.MailAddress))
        {
            Debug.LogWarning("SettingsDialog: the setting MailAddress is empty; no mail is written.");
            return;
        }
        try
        {
            GameDataManager.OpenSupportMail(UiWords.GetWordUI(Const.MailSubjectId), UiWords.LanguageName);
            // The player is here today: the record's last play moves on (the next save keeps it).
            GameDataManager.GameData.StampVisit();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The record may be what failed; the player still gets the dialog's other controls.
            Debug.LogWarning("SettingsDialog: the support mail could not be prepared: " + ex.GetType().Name);
        }
    }

    // ------------------------------------------------------------------ closing

    /// <summary>The close control: consumes the dialog's back action, which hides it.</summary>
    public void OnHide() => HideByBackAction();

    protected override void OnHided()
    {
        if (closed) return;
        closed = true;
        SaveSettings();
        CloseAfterHide(DialogManager.HideDialog, GameScenes.SettingsDialog, CallbackTag);
    }

    void SaveSettings()
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.SaveVolumeSE();
        if (VibrationManager.ExistsInstance && vibrationToggle is not null) VibrationManager.Instance!.SaveEnable(vibrationToggle.IsOn);
    }

    /// <summary>
    /// Going to the background closes the dialog at once: its back actions go without running,
    /// the queue moves on, the close callback runs. The volume and the switch are not stored on
    /// this path; they hold for the run.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || isHiding || closed) return;
        closed = true;
        isHiding = true;
        if (BackButtonManager.ExistsInstance)
        {
            var back = BackButtonManager.Instance!;
            // The language panel's action lies on top of the dialog's own.
            if (languagePanelOpen) back.DestroyOneAction();
            back.DestroyOneAction();
        }
        DialogManager.HideDialog();
        if (LocalCacheManager.Exists(CallbackTag) && LocalCacheManager.Load<object?>(CallbackTag) is Action callback)
        {
            try { callback(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(GameScenes.SettingsDialog);
    }
}
