using System.Net.NetworkInformation;
using Tofu.Engine;

namespace Tofu.Desktop;

/// <summary>
/// The phone's "is there a network" for the desktop: reachable while some network interface other
/// than the loopback is up, kept current as interfaces come and go. Without one the time check
/// says so quietly instead of waiting out every server's time-out.
/// </summary>
internal sealed class NetworkStatus : IDisposable
{
    readonly NetworkAvailabilityChangedEventHandler onChanged;

    NetworkStatus()
    {
        onChanged = (_, e) => Set(e.IsAvailable);
        NetworkChange.NetworkAvailabilityChanged += onChanged;
        Set(IsAvailable());
    }

    public static NetworkStatus Watch() => new();

    static bool IsAvailable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return true; // unknown: let the time check try and time out
        }
    }

    // Read by the game at its next check (start-up, a return from the background); an enum's write is whole.
    static void Set(bool available) => Application.InternetReachability =
        available ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public void Dispose() => NetworkChange.NetworkAvailabilityChanged -= onChanged;
}
