using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A toggle's sound: its click effect whenever it turns on.</summary>
public sealed class ToggleEventReceiver : Behaviour
{
    // ---- set in the scene ----
    public string clickSE = "";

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
        if (isOn) SoundHook.PlaySE(clickSE);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && onChanged is not null) toggle.onValueChanged.RemoveListener(onChanged);
    }
}
