/*
 * Holds the tags that key the player record and the settings in storage; the vibration and sound
 * tags alias the managers' own constants, so the two cannot drift apart.
 */
using Tofu.Toolkit;

namespace Tofu.Game;

public static partial class Const
{
    /// <summary>Tag of the player record in Main_Data (its backup key is "Main_Data?tag=GameData").</summary>
    public const string GameDataTag = "GameData";

    // Settings_Data tags.
    public const string VibrationTag = VibrationManager.VibrationTag;
    public const string LocalNotificationTag = "LocalNotification";
    public const string EnabledBGMTag = SoundManager.EnabledBGMTag;
    public const string EnabledSETag = SoundManager.EnabledSETag;
    public const string EnabledVoiceTag = SoundManager.EnabledVoiceTag;
    public const string VolumeBGMTag = SoundManager.VolumeBGMTag;
    public const string VolumeSETag = SoundManager.VolumeSETag;
    public const string VolumeVoiceTag = SoundManager.VolumeVoiceTag;
    /// <summary>
    /// Spelled out here rather than aliased, so changing the text would leave a value stored under
    /// the old tag unfound.
    /// </summary>
    public const string LanguageDataTypeTag = "LanguageDataType";
    public const string SavedRateTag = "SavedRate";
}
