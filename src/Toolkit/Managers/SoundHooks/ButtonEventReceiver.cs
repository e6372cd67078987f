using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A button's sounds: on every click a random effect and a random voice of its lists, then its click effect and its vibration.</summary>
public sealed class ButtonEventReceiver : Behaviour
{
    // ---- set in the scene ----
    public string[] seList = Array.Empty<string>();
    public string[] voiceList = Array.Empty<string>();
    public string clickSE = "";
    public VibrationType vibrationType;

    // ---- run time ----
    Button? button;
    Action? onClick;

    protected override void Start()
    {
        // Listening from Start: a screen that clears its button's listeners when it is built keeps this one.
        button = GameObject.GetComponent<Button>();
        if (button is null) return;
        onClick ??= OnClick;
        button.onClick.AddListener(onClick);
    }

    public void OnClick()
    {
        SoundHook.PlaySE(SoundHook.Pick(seList));
        SoundHook.PlayVoice(SoundHook.Pick(voiceList));
        SoundHook.PlaySE(clickSE);
        SoundHook.Vibrate(vibrationType);
    }

    protected override void OnDestroy()
    {
        if (button is not null && onClick is not null) button.onClick.RemoveListener(onClick);
    }
}
