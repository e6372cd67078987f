using System.Globalization;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>What ended a round, as seen on the screen at the moment of the hit.</summary>
public enum RoundEnding
{
    /// <summary>Not seen (the round ended some other way, or before the bot looked).</summary>
    Unknown = 0,
    /// <summary>The arriving block struck her from the side (she was below its top, or just reaching it).</summary>
    SideHit = 1,
    /// <summary>A hazard touched her.</summary>
    Hazard = 2,
    /// <summary>She touched a thorn block's spikes.</summary>
    Thorn = 3,
    /// <summary>A block touched her in some other way (from above, or while she went up).</summary>
    OtherBlock = 4,
    /// <summary>She stood on a block the game still took her to be falling onto, so taps did nothing until a block struck her.</summary>
    Stuck = 5,
}

/// <summary>Reads, from what the round shows at the hit, what ended it; for the autoplay report.</summary>
public static class RoundEndings
{
    /// <summary>The ending as a short word, as the run's details print it.</summary>
    public static string Name(RoundEnding ending) => ending switch
    {
        RoundEnding.SideHit => "side hit",
        RoundEnding.Hazard => "hazard",
        RoundEnding.Thorn => "thorn",
        RoundEnding.OtherBlock => "other block",
        RoundEnding.Stuck => "stuck",
        _ => "unknown",
    };

    /// <summary>
    /// Classes the hit that just ended the round: a thorn's spikes mark the character, a hazard
    /// that touched her stops where it is, and otherwise it was the arriving block.
    /// </summary>
    public static RoundEnding Classify(IRoundController game, out string detail)
    {
        detail = "";
        var girl = game.Jumper;
        var spawner = game.Spawner;
        if (girl is null || spawner is null) return RoundEnding.Unknown;
        float feet = girl.Transform.Position.Y;
        spawner.tofuQueue.TryPeek(out var block);
        if (block is not null && !TofuManager.InPlay(block)) block = null;
        // The spikes mark her for the rest of the round (a shield lets her live on), so they only
        // count when she is on the top of a thorn block.
        if (girl.isThornFailed && block is not null && IsThorn(block.TofuType) && feet >= block.Transform.Position.Y + spawner.TofuSize - 0.1f)
        {
            detail = Describe(block, feet) + string.Create(CultureInfo.InvariantCulture, $", she at x {girl.Transform.Position.X:0.00}");
            return RoundEnding.Thorn;
        }
        foreach (var hazard in spawner.failObjectsQueue)
        {
            if (!TofuManager.InPlay(hazard) || hazard.IsMoving) continue;
            detail = string.Create(CultureInfo.InvariantCulture,
                $"{hazard.TofuType} from the {(hazard.isMoveRight ? "left" : "right")}, {hazard.Transform.Position.Y - feet:0.00} over her feet");
            return RoundEnding.Hazard;
        }
        if (block is null) return RoundEnding.Unknown;
        detail = Describe(block, feet) + (girl.isThornFailed ? "; spikes touched earlier, under the shield" : "");
        float top = block.Transform.Position.Y + spawner.TofuSize;
        return feet < top + 0.3f && block.Transform.Position.Y < feet + 1f ? RoundEnding.SideHit : RoundEnding.OtherBlock;
    }

    public static bool IsThorn(TofuType type) => type is >= TofuType.ThornLeft and <= TofuType.ThornCenter;

    static string Describe(Tofu block, float feet) => string.Create(CultureInfo.InvariantCulture,
        $"{block.TofuType} from the {(block.isMoveRight ? "left" : "right")} at x {block.Transform.LocalPosition.X:0.00} (world {block.Transform.Position.X:0.00}), her feet {feet - block.Transform.Position.Y:0.00} over its base");
}
