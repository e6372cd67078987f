namespace Tofu.Game;

public static partial class GameLogic
{
    /// <summary>Most coins one gacha-coin video pays.</summary>
    public const int MaxGachaAdReward = 1500;

    /// <summary>
    /// The price of the next gacha draw after <paramref name="gachaCount"/> draws: 20, 100, then 300 more
    /// per draw up to 6000 for the 22nd, and 500 more per draw after that.
    /// </summary>
    public static int GachaCost(int gachaCount)
    {
        if (gachaCount <= 1) return gachaCount * 80 + 20;
        return gachaCount * 300 - 300 + Math.Max(0, gachaCount - 21) * 200;
    }

    /// <summary>Coins one gacha-coin video pays: more with every draw and every video watched, at most 1500.</summary>
    public static int GachaAdReward(int adCount, int gachaCount) => Math.Min(MaxGachaAdReward, gachaCount * 100 + adCount * 20 + 30);
}
