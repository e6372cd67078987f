using Tofu.Platform;

namespace Tofu.Game;

public partial class AvatarData
{
    /// <summary>The name in the game's language; the row's English name when no table has one.</summary>
    public string Name => CollectibleNames.Of(nameId, name);
}

public partial class MissionData
{
    /// <summary>The mission's name in the game's language; the row's English name when no table has one.</summary>
    public string Name => CollectibleNames.Of(nameId, name);
}

static class CollectibleNames
{
    public static string Of(int nameId, string englishName) =>
        LocalizationSettings.GetLocalizedString(LanguageManager.AvatarTableName, LanguageManager.AvatarKey(nameId))
        ?? (string.IsNullOrEmpty(englishName) ? LanguageManager.AvatarKey(nameId) : englishName);
}
