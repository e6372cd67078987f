using Tofu.Engine;

namespace Tofu.Game;

public sealed partial class ApartmentRoomData
{
    /// <summary>Seconds from <see cref="lastRewardTime"/> to now (negative when the clock was set back).</summary>
    public float TotalSeconds() => TotalSeconds(Clock.UtcNow);

    /// <summary>Seconds from <see cref="lastRewardTime"/> to <paramref name="now"/>; a record never reset counts from the first instant.</summary>
    public float TotalSeconds(DateTime now)
    {
        var from = TimeStamp.ToUtc(lastRewardTime);
        return (float)(DateTime.SpecifyKind(now, DateTimeKind.Utc) - from).TotalSeconds;
    }

    /// <summary>Coins accumulate from now on.</summary>
    public void ResetReward() => lastRewardTime = TimeStamp.Now();
}
