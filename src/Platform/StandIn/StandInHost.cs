using System.Numerics;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The stand-in's presence in the engine: a persistent object that shakes the picture while the
/// device vibrates, hands a start-up deep link over once the game's first screen is up, and gives
/// the back key to an open prompt before the game sees it.
/// </summary>
internal sealed class StandInHost : Behaviour
{
    public const string ObjectName = "PlatformStandIn";

    /// <summary>Strongest sideways shake, in parts of the screen's height.</summary>
    public const float ShakeAmplitude = 0.006f;
    public const float ShakeHertz = 38f;
    /// <summary>Shortest and longest shake, in seconds: a 10 ms tick must still be seen.</summary>
    public const float MinShakeSeconds = 0.09f;
    public const float MaxShakeSeconds = 0.4f;

    // ---- run time ----
    public DesktopActivity? activity;
    float shakeLength, shakeElapsed, shakeStrength;
    int shakePulses;
    string? pendingLink, pendingLinkScene;
    Action? onInput;

    public bool IsShaking => shakeElapsed < shakeLength;

    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.Current.InputRead += onInput ??= OnInputRead;
    }

    protected override void OnDisable()
    {
        if (onInput is not null) Runtime.Current.InputRead -= onInput;
        Screen.PictureOffset = Vector2.Zero;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Screen.PictureOffset = Vector2.Zero;
        base.OnDestroy();
    }

    /// <summary>Shakes the picture for about <paramref name="milliseconds"/> at a strength of 0 to 1, in one or two pulses.</summary>
    public void Shake(long milliseconds, float strength, int pulses = 1)
    {
        shakeLength = Math.Clamp(milliseconds / 1000f, MinShakeSeconds, MaxShakeSeconds) * Math.Max(1, pulses);
        shakeElapsed = 0f;
        shakeStrength = Math.Clamp(strength, 0f, 1f);
        shakePulses = Math.Max(1, pulses);
    }

    /// <summary>Delivers a deep link by name once the scene <paramref name="sceneName"/> is the active one.</summary>
    public void DeliverWhenActive(string url, string sceneName)
    {
        pendingLink = url;
        pendingLinkScene = sceneName;
    }

    void OnInputRead()
    {
        if (!Input.BackKeyDown || activity?.TopPrompt is not { } prompt) return;
        Input.UseBackKey();
        prompt.OnBackKey();
    }

    protected override void Update()
    {
        if (pendingLink is not null && SceneManager.GetActiveScene()?.Name == pendingLinkScene)
        {
            var link = pendingLink;
            pendingLink = null;
            activity?.DeliverDeepLink(link);
        }
        if (shakeElapsed < shakeLength) StepShake(Time.UnscaledDeltaTime);
    }

    void StepShake(float dt)
    {
        shakeElapsed += dt;
        if (shakeElapsed >= shakeLength)
        {
            Screen.PictureOffset = Vector2.Zero;
            return;
        }
        float pulseLength = shakeLength / shakePulses;
        float inPulse = shakeElapsed % pulseLength / pulseLength;
        // Each pulse starts strong and dies away; two pulses have a short rest between them.
        float envelope = shakePulses > 1 && inPulse > 0.75f ? 0f : 1f - inPulse;
        float amplitude = shakeStrength * ShakeAmplitude * Screen.Height * envelope;
        float phase = shakeElapsed * ShakeHertz * MathF.Tau;
        Screen.PictureOffset = new Vector2(amplitude * MathF.Sin(phase), amplitude * 0.5f * MathF.Sin(phase * 1.7f + 1f));
    }
}
