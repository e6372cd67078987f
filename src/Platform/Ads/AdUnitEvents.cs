namespace Tofu.Platform;

/// <summary>
/// The events of one kind of ad unit. Each hands over the ad unit id and the advertisement's
/// information; the failures hand over an error record instead of or beside it. The SDK raises
/// them on the main thread, on a frame after the call that caused them.
/// </summary>
public class AdUnitEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);
    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);
    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);
    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);
    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);
    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);
    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
}

/// <summary>The rewarded unit's events: those of every unit and the reward itself.</summary>
public sealed class RewardedAdUnitEvents : AdUnitEvents
{
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => RewardReceived?.Invoke(adUnitId, reward, info);
}
