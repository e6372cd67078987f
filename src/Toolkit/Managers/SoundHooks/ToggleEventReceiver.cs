using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A toggle's sound: its click effect and its vibration whenever it turns on.</summary>
public sealed class ToggleEventReceiver : Behaviour
{
    // ---- set in the scene ----
    public string clickSE = "";
    public VibrationType vibrationType;

    // ---- run time ----
    Toggle? toggle;
    Action<bool>? onChanged;

    protected override void Start()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (toggle is null) return;
        onChanged ??= OnValueChanged;
        toggle.onValueChanged.AddListener(onChanged);
    }

    public void OnValueChanged(bool isOn)
    {
        if (!isOn) return;
        SoundHook.PlaySE(clickSE);
        SoundHook.Vibrate(vibrationType);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && onChanged is not null) toggle.onValueChanged.RemoveListener(onChanged);
    }
}
