using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Registers the model templates "Avatars/" + name and "Pets/" + name for every character and
/// pet look: every row of the collectibles table, apartment residents, and the looks the game
/// knows by name even when the table cannot be read.
/// </summary>
public static class CharacterTemplates
{
    public const string AvatarFolder = "Avatars/";
    public const string PetFolder = "Pets/";

    public static void RegisterAll()
    {
        foreach (var name in AvatarStyles.KnownAvatarNames) RegisterAvatar(name);
        foreach (var name in AvatarStyles.KnownPetNames) RegisterPet(name);
        try
        {
            foreach (var row in SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData"))
            {
                if (string.IsNullOrEmpty(row.prefabName)) continue;
                if (row.Category == AvatarCategory.Avatar) RegisterAvatar(row.prefabName);
                else if (row.Category == AvatarCategory.Pet && row.id != Const.DefaultPetId) RegisterPet(row.prefabName);
            }
            foreach (var room in SpreadsheetDataManager.GetBaseDataList<ApartmentData>("ApartmentData"))
                if (!string.IsNullOrEmpty(room.residentPrefabName)) RegisterAvatar(room.residentPrefabName);
        }
        catch (MasterDataException ex)
        {
            // The table loader reports the broken table where it is used; the known looks stay available.
            Debug.LogWarning("Character templates from the tables are unavailable: " + ex.Message);
        }
    }

    public static void RegisterAvatar(string prefabName)
    {
        var path = AvatarFolder + prefabName;
        if (Resources.HasPrefab(path)) return;
        Resources.RegisterPrefab(path, () => AvatarModels.BuildAvatar(prefabName));
    }

    public static void RegisterPet(string prefabName)
    {
        var path = PetFolder + prefabName;
        if (Resources.HasPrefab(path)) return;
        Resources.RegisterPrefab(path, () => AvatarModels.BuildPet(prefabName));
    }
}
