using Tofu.Engine;

namespace Tofu.Game;

public sealed partial class GameData
{
    /// <summary>Whether the special button's badge shows: it was last pressed on an earlier UTC calendar day (or never).</summary>
    public bool CheckTalvekBadge() => TimeStamp.ToUtc(lastTimeShowedTalvekBadge).Date < Clock.UtcNow.Date;

    /// <summary>The special button was pressed now: its badge stays hidden until the UTC date changes.</summary>
    public void updateTalvekBadge() => lastTimeShowedTalvekBadge = TimeStamp.Now();
}
