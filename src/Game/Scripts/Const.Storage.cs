namespace Tofu.Game;

public static partial class Const
{
    /// <summary>Tag of the player record in Main_Data (its backup key is "Main_Data?tag=GameData").</summary>
    public const string GameDataTag = "GameData";

    // Settings_Data tags.
    public const string VibrationTag = "Vibration";
    public const string LocalNotificationTag = "LocalNotification";
    public const string EnabledBGMTag = "EnabledBGM";
    public const string EnabledSETag = "EnabledSE";
    public const string EnabledVoiceTag = "EnabledVoice";
    public const string VolumeBGMTag = "VolumeBGM";
    public const string VolumeSETag = "VolumeSE";
    public const string VolumeVoiceTag = "VolumeVoice";
    public const string LanguageDataTypeTag = "LanguageDataType";
    public const string SavedRateTag = "SavedRate";
}
