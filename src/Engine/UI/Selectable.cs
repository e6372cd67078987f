namespace Tofu.Engine;

public enum SelectionTransition { None, ColorTint }

/// <summary>Tints for the states of a selectable, multiplied into its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds of real time to fade between tints.</summary>
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the elements the player presses: tracks hover and press, answers whether it can be
/// used (its own flag and every <see cref="CanvasGroup"/> above), and tints its target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public SelectionTransition transition = SelectionTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;

    bool interactable = true;
    bool pointerInside, pointerDown;
    Color shownTint = Color.White;
    Color fromTint = Color.White;
    Color toTint = Color.White;
    float fadeElapsed, fadeLength;
    RectTransform? rectTransform;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pointerDown = false;
            RefreshState(true);
        }
    }

    public RectTransform RectTransform => rectTransform ??= GameObject.GetRectTransform();

    /// <summary>Own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPressed => pointerDown && pointerInside && IsInteractable();

    protected internal override void Awake()
    {
        rectTransform = GameObject.GetRectTransform();
        targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(true);

    protected internal override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        if (targetGraphic is not null) targetGraphic.tint = Color.White;
        shownTint = Color.White;
    }

    protected internal override void LateUpdate()
    {
        RefreshState(false);
        if (fadeElapsed >= fadeLength) return;
        fadeElapsed += Time.UnscaledDeltaTime;
        shownTint = Color.Lerp(fromTint, toTint, fadeLength <= 0f ? 1f : fadeElapsed / fadeLength);
        if (targetGraphic is not null) targetGraphic.tint = shownTint;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        RefreshState(false);
    }

    void RefreshState(bool instant)
    {
        if (transition != SelectionTransition.ColorTint || targetGraphic is null) return;
        var c = CurrentState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        float k = colors.colorMultiplier <= 0f ? 1f : colors.colorMultiplier;
        c = new Color(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), MathF.Min(1f, c.a * k));
        if (c == toTint && !instant) return;
        toTint = c;
        if (instant || colors.fadeDuration <= 0f || !IsActiveAndEnabled)
        {
            shownTint = c;
            fromTint = c;
            fadeElapsed = fadeLength = 0f;
            targetGraphic.tint = c;
            return;
        }
        fromTint = shownTint;
        fadeElapsed = 0f;
        fadeLength = colors.fadeDuration;
    }
}

/// <summary>
/// A push button: clicks when pressed and released on it while it can be used.
/// <see cref="AnyClicked"/> hears every click first (click sound, vibration).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    /// <summary>Raised for every button click, before the button's own listeners.</summary>
    public static event Action<Button>? AnyClicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code, as the player would (nothing when it cannot be used).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    void Press()
    {
        var any = AnyClicked;
        if (any is not null)
        {
            try { any(this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        onClick.Invoke();
    }
}
