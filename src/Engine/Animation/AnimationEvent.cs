namespace Tofu.Engine;

/// <summary>
/// A named call placed at a time in an animator state, with one payload of each kind
/// (the receiver reads the one it expects). Instances belong to the controller and are
/// shared by every animator using it, so raising one costs nothing.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string stringParameter = "", int intParameter = 0, float floatParameter = 0f)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs a function name.", nameof(functionName));
        if (float.IsNaN(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "Event time must be 0 or more.");
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter ?? "";
        IntParameter = intParameter;
        FloatParameter = floatParameter;
    }

    /// <summary>Seconds into the state.</summary>
    public float Time { get; }
    public string FunctionName { get; }
    public string StringParameter { get; }
    public int IntParameter { get; }
    public float FloatParameter { get; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}

/// <summary>Components on an animator's object that hear its animation events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}

/// <summary>Something with a tint that colour tracks can drive (UI images, texts).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something showing a sprite that sprite-swap tracks can drive (UI images).</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
