using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A gauge that shows a fraction and fills to a new one on the smoothed game clock. Only the
/// newest animation runs; deactivating the gauge's object ends it where it is.
/// </summary>
public abstract class GaugeParent : Behaviour
{
    /// <summary>The running animation, if any.</summary>
    protected TimedCall? gaugeCall;

    /// <summary>The fraction last shown, as given (not clamped).</summary>
    protected float percentage;

    float fromPercentage, toPercentage;
    Action<float>? onProgress;
    Action? onEnd;

    public float Percentage => percentage;

    public bool IsAnimating => gaugeCall is { IsRunning: true };

    /// <summary>Stops a running animation and shows <paramref name="percentage"/>.</summary>
    public virtual void Initialize(float percentage)
    {
        StopAnimation();
        UpdateGauge(percentage);
    }

    /// <summary>Shows <paramref name="percentage"/> and remembers it.</summary>
    public abstract void UpdateGauge(float percentage);

    /// <summary>Fills from the fraction shown now to <paramref name="toParcentage"/>.</summary>
    public void GaugeAnimation(float toParcentage, float duration) => GaugeAnimation(percentage, toParcentage, duration);

    /// <summary>
    /// Fills from <paramref name="fromPercentage"/> to <paramref name="toParcentage"/> over
    /// <paramref name="duration"/> seconds; on an inactive object it shows the target at once.
    /// </summary>
    public void GaugeAnimation(float fromPercentage, float toParcentage, float duration)
    {
        StopAnimation();
        if (!GameObject.ActiveInHierarchy)
        {
            UpdateGauge(toParcentage);
            return;
        }
        this.fromPercentage = fromPercentage;
        this.toPercentage = toParcentage;
        gaugeCall = this.CallLerpSmooth(duration, onProgress ??= Progress, onEnd ??= End);
    }

    void StopAnimation()
    {
        this.SafeStopCoroutine(gaugeCall);
        gaugeCall = null;
    }

    void Progress(float p) => UpdateGauge(fromPercentage + CountUpMath.Clamp01(p) * (toPercentage - fromPercentage));

    void End()
    {
        gaugeCall = null;
        UpdateGauge(toPercentage);
    }

    /// <summary>Logs once that the gauge has nothing to draw on.</summary>
    private protected void ReportMissing(ref bool reported, string what)
    {
        if (reported) return;
        reported = true;
        Debug.LogError(GetType().Name + " on \"" + GameObject.Name + "\" has no " + what + " to show.");
    }
}

/// <summary>A gauge that is an image's fill amount.</summary>
public class GaugeImage : GaugeParent
{
    public Image? gauge;

    bool reportedMissing;

    public override void UpdateGauge(float percentage)
    {
        this.percentage = percentage;
        if (gauge is null || !EngineObject.Exists(gauge))
        {
            ReportMissing(ref reportedMissing, "image");
            return;
        }
        gauge.FillAmount = percentage;
    }
}

/// <summary>
/// A gauge that is a rectangle's width or height: the full size is measured from the rectangle
/// the first time it is needed, along with its place, to which every update puts it back.
/// </summary>
public abstract class GaugeRect : GaugeParent
{
    public RectTransform? gauge;

    /// <summary>The full width or height; −1 until measured.</summary>
    public float gaugeSize = -1f;

    /// <summary>The rectangle's local position when measured.</summary>
    public System.Numerics.Vector3 localPosition;

    bool reportedMissing;

    private protected abstract RectAxis Axis { get; }

    /// <summary>The length to show for <paramref name="percentage"/> of the full size.</summary>
    private protected abstract float Length(float percentage);

    public override void Initialize(float percentage)
    {
        Measure();
        base.Initialize(percentage);
    }

    public override void UpdateGauge(float percentage)
    {
        this.percentage = percentage;
        var g = gauge;
        if (g is null || !EngineObject.Exists(g))
        {
            ReportMissing(ref reportedMissing, "rectangle");
            return;
        }
        // Measured here too: an update before the first Initialize would otherwise scale by −1
        // and move the rectangle to its parent's origin.
        Measure();
        g.SetSizeWithCurrentAnchors(Axis, Length(float.IsNaN(percentage) ? 0f : percentage));
        g.Transform.LocalPosition = localPosition;
    }

    void Measure()
    {
        var g = gauge;
        if (!(gaugeSize < 0f) || g is null || !EngineObject.Exists(g)) return;
        gaugeSize = Axis == RectAxis.Horizontal ? g.Width : g.Height;
        var p = g.LocalPosition;
        localPosition = new System.Numerics.Vector3(p.X, p.Y, g.Transform.LocalPosition.Z);
    }
}

/// <summary>A gauge that is a rectangle's width, 0 to the full width.</summary>
public class GaugeX : GaugeRect
{
    private protected override RectAxis Axis => RectAxis.Horizontal;

    private protected override float Length(float percentage) => Math.Clamp(percentage, 0f, 1f) * gaugeSize;
}

/// <summary>A gauge that is a rectangle's height, at most the full height (a fraction below 0 gives a negative height).</summary>
public class GaugeY : GaugeRect
{
    private protected override RectAxis Axis => RectAxis.Vertical;

    private protected override float Length(float percentage) => MathF.Min(percentage, 1f) * gaugeSize;
}
