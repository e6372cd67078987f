using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// A scene component that the Java side answers by name. Only the names the component lists are
/// run; the Java side never reaches any other method.
/// </summary>
public interface INativeMessageReceiver
{
    /// <summary>Runs the answer <paramref name="method"/> with its one string; false when the receiver has no such answer.</summary>
    bool ReceiveNativeMessage(string method, string argument);
}

/// <summary>
/// Answers of the Java side: a method name and one string sent to the scene object of a given
/// name. They arrive on the main thread at the start of the next frame, never inside the call
/// that caused them.
/// </summary>
public static class NativeMessages
{
    /// <summary>Sends an answer to the game running on <paramref name="runtime"/>; safe from any thread.</summary>
    public static void Send(Runtime runtime, string objectName, string method, string? argument)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var arg = argument ?? "";
        runtime.PostToMainThread(() => Deliver(objectName, method, arg));
    }

    /// <summary>Runs an answer now (the stand-in's delivery at the start of a frame).</summary>
    public static void Deliver(string objectName, string method, string argument)
    {
        var target = GameObject.Find(objectName);
        var receiver = target?.GetComponent<INativeMessageReceiver>();
        if (receiver is null)
        {
            Debug.LogWarning($"NativeMessages: there is no object {objectName} to receive {method}.");
            return;
        }
        if (!receiver.ReceiveNativeMessage(method, argument))
            Debug.LogWarning($"NativeMessages: {objectName} has no answer named {method}.");
    }
}
