using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>A slider's sound: its click effect at every change of value.</summary>
public sealed class SliderEventReceiver : Behaviour
{
    // ---- set in the scene ----
    public string clickSE = "";
    /// <summary>Copies sounding at once while the thumb is dragged; 0 for no limit.</summary>
    public int maxCount;

    // ---- run time ----
    Slider? slider;
    Action<float>? onChanged;

    protected override void Start()
    {
        // Listening from Start: the settings dialog clears its slider's listeners when it is created.
        slider = GameObject.GetComponent<Slider>();
        if (slider is null) return;
        onChanged ??= OnValueChanged;
        slider.onValueChanged.AddListener(onChanged);
    }

    public void OnValueChanged(float value) => SoundHook.PlaySE(clickSE, maxCount);

    protected override void OnDestroy()
    {
        if (slider is not null && onChanged is not null) slider.onValueChanged.RemoveListener(onChanged);
    }
}
