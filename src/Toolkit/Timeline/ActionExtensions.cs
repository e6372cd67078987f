namespace Tofu.Toolkit;

/// <summary>
/// Shared do-nothing actions, used as defaults for optional callbacks so that callers
/// never pass null and optional arguments allocate nothing.
/// </summary>
public static class ActionExtensions
{
    public static Action EmptyAction { get; } = static () => { };
    public static Action<int> EmptyActionInt { get; } = static _ => { };
    public static Action<float> EmptyActionFloat { get; } = static _ => { };
    public static Action<bool> EmptyActionBool { get; } = static _ => { };
}
