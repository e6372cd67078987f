using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A score line of the world: a dashed band across the stack at the height the stack reaches
/// when the score gets to <see cref="lineScore"/>, with a flag showing that score. "Clear" plays
/// its crossing animation, after which the line takes itself away.
/// </summary>
public sealed class ScoreLine : Behaviour, IPoolable
{
    public const string ClearTrigger = "Clear";
    /// <summary>Animation event at the end of the crossing animation.</summary>
    public const string ClearedEvent = "OnCleared";

    public Animator? animator;
    public LineMover? mover;
    /// <summary>Where the texts stand and the sprite whose fading they follow.</summary>
    public Transform? labelAnchor;
    public SpriteRenderer? labelFadeSource;
    public float labelFontSize = 54f;
    public Color labelColor = Color.White;

    /// <summary>The texts under this line; each shows <see cref="lineScore"/>.</summary>
    public readonly List<Text> texts = new(2);
    public int lineScore;
    public bool isCleared;

    Action<AnimationEvent>? onEvent;

    protected override void Awake() => Listen();

    // Made when the line is built ahead (or wakes): a line shown in a round subscribes nothing new.
    public void PrepareForPool() => Listen();

    void Listen()
    {
        animator ??= GameObject.GetComponent<Animator>();
        mover ??= GameObject.GetComponent<LineMover>();
        if (animator is not null && onEvent is null) animator.EventRaised += onEvent = OnAnimationEvent;
    }

    /// <summary>Back as built, for its next score; its text stays with it.</summary>
    public void ResetForPool()
    {
        isCleared = false;
        lineScore = 0;
    }

    /// <summary>Takes the line away: back to its pool when it came from one, else destroyed.</summary>
    public void Remove()
    {
        var copy = GameObject.GetComponent<PooledObject>();
        if (copy is { InUse: true, Pool: { } pool }) pool.Return(copy);
        else Destroy(GameObject);
    }

    /// <summary>Gives the line its text on <paramref name="canvas"/>, following the line through <paramref name="camera"/>.</summary>
    public Text AddLabel(Transform canvas, Camera? camera)
    {
        var go = new GameObject("ScoreLineText");
        go.Transform.SetParent(canvas, false);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new System.Numerics.Vector2(220f, 90f);
        var text = go.AddComponent<Text>();
        text.fontSize = labelFontSize;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = labelColor;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Read, never pressed: a tap on it is a jump.
        text.raycastTarget = false;
        text.text = NumberText.Of(lineScore);
        var label = go.AddComponent<SceneLabel>();
        label.anchor = labelAnchor ?? Transform;
        label.sceneCamera = camera;
        label.fadeSource = labelFadeSource;
        label.scaleWith = Transform;
        if (GameObject.GetComponent<ScreenSized>() is { } sized)
        {
            sized.cameraPivot ??= ScreenSized.PivotOf(camera);
            sized.Follow();
        }
        texts.Add(text);
        go.SetActive(GameObject.ActiveInHierarchy);
        label.Follow();
        return text;
    }

    /// <summary>Every text of the line shows <paramref name="score"/>.</summary>
    public void SetScore(int score)
    {
        lineScore = score;
        var s = NumberText.Of(score);
        for (int i = 0; i < texts.Count; i++) texts[i].text = s;
    }

    /// <summary>The line was crossed.</summary>
    public void Clear()
    {
        isCleared = true;
        if (animator is not null && animator.IsActiveAndEnabled) animator.SetTrigger(ClearTrigger);
        else Remove();
    }

    protected override void OnEnable() => SetTextsActive(true);

    protected override void OnDisable() => SetTextsActive(false);

    protected override void OnDestroy()
    {
        if (animator is not null && onEvent is not null) animator.EventRaised -= onEvent;
        for (int i = 0; i < texts.Count; i++)
            if (EngineObject.Exists(texts[i])) Destroy(texts[i].GameObject);
        texts.Clear();
    }

    void SetTextsActive(bool active)
    {
        for (int i = 0; i < texts.Count; i++)
            if (EngineObject.Exists(texts[i])) texts[i].GameObject.SetActive(active);
    }

    void OnAnimationEvent(AnimationEvent e)
    {
        if (e.FunctionName == ClearedEvent) Remove();
    }
}
