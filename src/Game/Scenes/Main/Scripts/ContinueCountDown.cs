using System.Globalization;
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The seconds before a continued round goes on, counted down on the game clock from the moment
/// it is shown; each new number pops in.
/// </summary>
public sealed class ContinueCountDown : Behaviour
{
    // ---- set in the scene ----
    public Text? numberText;
    public float seconds = 3f;
    /// <summary>How long each number takes to pop to its size.</summary>
    public float popSeconds = 0.25f;

    // ---- run time ----
    float elapsed;
    int shown = -1;
    string[] numbers = Array.Empty<string>();

    protected override void Awake()
    {
        numbers = new string[(int)MathF.Ceiling(seconds) + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        shown = -1;
        Show();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Show();
    }

    void Show()
    {
        int left = Math.Clamp((int)MathF.Ceiling(seconds - elapsed - 1e-4f), 1, Math.Max(1, numbers.Length - 1));
        if (left != shown)
        {
            shown = left;
            if (numberText is not null) numberText.text = numbers[left];
        }
        // From a little small to a little large and back, eased, once per number.
        float intoNumber = seconds - elapsed - (left - 1);
        float p = Math.Clamp((1f - intoNumber) / MathF.Max(popSeconds, 1e-3f), 0f, 1f);
        float s = p >= 1f ? 1f : 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, p);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
