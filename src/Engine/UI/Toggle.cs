/*
 * Toggle keeps an on/off state, and ToggleGroup makes its registered toggles exclusive. Clicks and
 * both public setters end in Set, which stores the state, lets the group switch the others off,
 * updates the check graphic and then raises the event. A toggle is registered with its group only
 * while enabled, so a disabled one neither counts nor gets switched off. The group works back
 * through the toggles' own setters, and its allowSwitchOff flag is what Set consults before
 * letting the last one go off.
 */
namespace Tofu.Engine;

/// <summary>An on/off switch: a click flips it; its check graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;

    public readonly UiEvent<bool> onValueChanged = new();

    bool isOn = true;
    ToggleGroup? group;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group in which at most one toggle is on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Assigning the same group again must not repeat the registration or the events.
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            // An inactive toggle only stores the group; OnEnable registers it later. An active one
            // that is on wins over the current one, and the losers raise their events.
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            // Enabling also makes this toggle the winner, but silently: the others go off without
            // raising onValueChanged.
            if (isOn) group.NotifyToggleOn(this, false);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last one on in a group that may not be empty stays on.
        if (!value && group is not null && !group.allowSwitchOff && group.IsRegistered(this) && group.CountOn() <= 1) return;
        // Stored before the group is told. If A is on and B is clicked, B becomes on, A goes off
        // and raises false, then B raises true.
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        // Hidden by alpha, not by disabling, so the graphic stays enabled and in the hit test.
        if (graphic is not null) graphic.widgetAlpha = isOn ? 1f : 0f;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new(4);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal int CountOn()
    {
        int n = 0;
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) n++;
        return n;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !t.IsOn) continue;
            bool keep = allowSwitchOff;
            // While this is set, Set skips its last-one-on check; finally restores the caller's
            // choice.
            allowSwitchOff = true;
            try
            {
                if (notify) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
            finally { allowSwitchOff = keep; }
        }
    }

    public bool AnyTogglesOn() => CountOn() > 0;

    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return toggles[i];
            return null;
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        // Without this, Set would refuse to turn off the last toggle that is on.
        allowSwitchOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (sendCallback) toggles[i].IsOn = false;
                else toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = keep; }
    }
}
