using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The game's sound names (files under "Sounds/SE/" and "Sounds/BGM/") and the music of each
/// screen. Playing goes through the sound manager when there is one, so a scene built on its
/// own in a test stays silent instead of failing.
/// </summary>
public static class GameSounds
{
    // The round.
    public const string Jump = "jump";
    public const string Landing = "landing";
    public const string Hit = "hit";
    public const string PowerUp = "se_03_power_up";
    public const string ScoreLine = "score_line";
    public const string Fever = "fever";
    public const string Rocket = "rocket";
    public const string Shield = "shield";
    public const string ShieldBreak = "shield_break";
    // Interface.
    public const string Button = "button";
    public const string DialogOpen = "dialog_open";
    public const string DialogClose = "dialog_close";
    // The meta game.
    public const string Decision = "decision5";
    /// <summary>A collectible has been received.</summary>
    public const string Reward = "reward";
    public const string EggHatch = "egg_hatch";
    public const string Coin = "coin";
    /// <summary>The gacha machine's handle turning, and its capsule opening.</summary>
    public const string GachaTurn = "gacha";
    public const string GachaOpen = "gacha_open";

    /// <summary>Music of the title screen and the round.</summary>
    public const string MainMusic = "main";

    /// <summary>The effects a round plays, besides the combo chimes.</summary>
    public static readonly string[] RoundEffects = { Jump, Landing, Hit, PowerUp, ScoreLine, Fever, Rocket, Shield, ShieldBreak };

    /// <summary>Loads effects ahead of their first play, so that a round reads no sound file on the way.</summary>
    public static void Load(IReadOnlyList<string> names)
    {
        if (!SoundManager.ExistsInstance) return;
        foreach (var name in names) SoundManager.Instance!.LoadAudioClip(name, SoundType.SE);
    }

    /// <summary>Loads one effect ahead of its first play.</summary>
    public static void Load(string name)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.LoadAudioClip(name, SoundType.SE);
    }

    public static void PlaySE(string name)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlaySE(name);
    }

    /// <summary>The track a screen plays, or null for a screen that keeps the music it finds.</summary>
    public static string? MusicOf(GameScenes scene) => scene switch
    {
        GameScenes.Main => MainMusic,
        GameScenes.Gacha => "gacha",
        GameScenes.Mission => "mission",
        GameScenes.Apartment => "apartment",
        GameScenes.Campaign => "campaign",
        _ => null,
    };

    /// <summary>Gives a screen's object the hook that cross-fades to the screen's music when it starts.</summary>
    public static void AddSceneMusic(GameObject screen, GameScenes scene)
    {
        var track = MusicOf(scene);
        if (track is null) return;
        screen.AddComponent<SceneBGM>().filePath = track;
    }

    /// <summary>The click sound on a button, through the hook a scene puts on it.</summary>
    public static ButtonEventReceiver AddClickSound(GameObject button, string clickSE = Button)
    {
        var hook = button.AddComponent<ButtonEventReceiver>();
        hook.clickSE = clickSE;
        return hook;
    }
}
