using System.Numerics;

namespace Tofu.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after the cameras.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of <see cref="Canvas.worldCamera"/>; drawn after the world, before overlays.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface hierarchy, covering the game screen. Its children are laid out in
/// canvas units: the screen is scaled so that it matches <see cref="referenceResolution"/> by
/// width, by height or between the two (<see cref="matchWidthOrHeight"/>, 0 = width, 1 = height).
/// <para>The default matches width: on a taller or narrower screen than 750×1334 the full
/// width of the layout stays on screen and the extra room goes above and below, which is what a
/// portrait game wants.</para>
/// A canvas inside another canvas draws as part of its parent; only root canvases sort.
/// </summary>
public class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera for <see cref="CanvasRenderMode.ScreenSpaceCamera"/>: gives world positions of elements.</summary>
    public Camera? worldCamera;

    /// <summary>Higher draws later (on top) and is hit first, among canvases of the same render mode.</summary>
    public int sortingOrder;

    public Vector2 referenceResolution = new(750f, 1334f);

    /// <summary>0 scales by width, 1 by height; between blends the two in log space.</summary>
    public float matchWidthOrHeight;

    /// <summary>When false the canvas is not scaled: one canvas unit is one screen pixel times <see cref="constantScaleFactor"/>.</summary>
    public bool scaleWithScreenSize = true;

    public float constantScaleFactor = 1f;

    RectTransform? rectTransform;
    internal int registrationIndex;

    public RectTransform RectTransform => rectTransform ??= EnsureRect();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!scaleWithScreenSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
            float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
            float lw = MathF.Log2(Screen.Width / rw), lh = MathF.Log2(Screen.Height / rh);
            float m = Mathf.Clamp01(matchWidthOrHeight);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            float sf = ScaleFactor;
            return new Vector2(Screen.Width / sf, Screen.Height / sf);
        }
    }

    /// <summary>No canvas above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var c = p.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return false;
            }
            return true;
        }
    }

    RectTransform EnsureRect()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.canvasRoot = this;
        return rt;
    }

    protected internal override void Awake() => rectTransform = EnsureRect();

    protected internal override void OnEnable()
    {
        rectTransform = EnsureRect();
        CanvasRegistry.Add(this);
        EventSystem.Attach();
    }

    protected internal override void OnDisable() => CanvasRegistry.Remove(this);
}

/// <summary>The enabled canvases, kept in drawing order for the renderer and the hit test.</summary>
public static class CanvasRegistry
{
    static readonly List<Canvas> canvases = new(16);
    static int nextIndex;
    static Runtime? owner;

    /// <summary>Root canvases in drawing order (bottom first), as of the last <see cref="Sort"/>.</summary>
    public static IReadOnlyList<Canvas> Canvases => canvases;

    internal static void Add(Canvas c)
    {
        ForgetOtherRuntime();
        if (canvases.Contains(c)) return;
        c.registrationIndex = nextIndex++;
        canvases.Add(c);
    }

    internal static void Remove(Canvas c) => canvases.Remove(c);

    static void ForgetOtherRuntime()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == owner) return;
        owner = rt;
        canvases.Clear();
        nextIndex = 0;
    }

    /// <summary>
    /// Puts the canvases in drawing order: camera canvases before overlays, then sorting order,
    /// then the order they were enabled in. An insertion sort: the list is short and nearly sorted.
    /// </summary>
    public static void Sort()
    {
        ForgetOtherRuntime();
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int ma = a.renderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        int mb = b.renderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ma != mb) return ma - mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
        return a.registrationIndex.CompareTo(b.registrationIndex);
    }
}

/// <summary>Fades and blocks a sub-hierarchy: alpha multiplies into every graphic below it.</summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    /// <summary>When false, selectables below do not react.</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below are invisible to the hit test.</summary>
    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one are not considered.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the element's children to its rectangle; the element's own graphic shows unless <see cref="showMaskGraphic"/> is off.</summary>
public class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips the element's children to its rectangle (no graphic needed).</summary>
public class RectMask2D : Behaviour
{
}
