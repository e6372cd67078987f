using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The look of an on/off switch: its knob slides to the side of the state and the track takes
/// the state's colour, eased on real time (the dialog may be open while the game clock stands).
/// </summary>
public sealed class SettingsSwitch : Behaviour
{
    public const float SlideSeconds = 0.16f;

    // ---- set in the scene ----
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    /// <summary>How far the knob sits from the middle, in canvas units.</summary>
    public float knobTravel = 28f;
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    // ---- run time ----
    float shown;
    float target;
    Action<bool>? onChanged;

    protected override void Awake()
    {
        if (toggle is null) return;
        onChanged = OnChanged;
        toggle.onValueChanged.AddListener(onChanged);
    }

    protected override void Start()
    {
        // The dialog sets the stored state when it is created; the switch shows it without sliding.
        target = shown = toggle is { IsOn: true } ? 1f : 0f;
        Apply();
    }

    void OnChanged(bool on) => target = on ? 1f : 0f;

    protected override void Update()
    {
        if (shown == target) return;
        shown = Mathf.MoveTowards(shown, target, Time.UnscaledDeltaTime / SlideSeconds);
        Apply();
    }

    void Apply()
    {
        float t = Easing.Evaluate(Ease.Out, shown);
        if (knob is not null) knob.AnchoredPosition = new Vector2(Mathf.LerpUnclamped(-knobTravel, knobTravel, t), 0f);
        if (track is not null) track.color = Color.Lerp(offColor, onColor, t);
    }

    protected override void OnDestroy()
    {
        if (toggle is not null && onChanged is not null) toggle.onValueChanged.RemoveListener(onChanged);
    }
}
