using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A collectible: an avatar, a background, a pet or a stack object. Ids by category: avatars
/// below 1000, backgrounds 1000 to 1999, pets 2001 to 2999, stack objects 3000 to 3999.
/// </summary>
public partial class AvatarData : ChooseData
{
    public int id;
    /// <summary>Word id of the name ("Avatar_" + nameId in the avatar text table).</summary>
    public int nameId;
    /// <summary>English name, shown when the text tables have no entry for <see cref="nameId"/>.</summary>
    public string name = "";
    /// <summary><see cref="AvatarCategory"/> value.</summary>
    public int category;
    /// <summary>Base name of the item's assets ("Avatars/", "Backgrounds/", "Tofus/" … + name).</summary>
    public string prefabName = "";
    /// <summary><see cref="Game.AcquisitionCondition"/> value.</summary>
    public int acquisitionCondition;
    /// <summary>Threshold or amount of the condition; the price for a coin item.</summary>
    public int value;
    public string defaultCameraColor = "";
    public string feverCameraColor = "";
    public string defaultSpriteColor = "";
    public string feverSpriteColor = "";
    /// <summary>A secret item: shown as a silhouette with a hidden name while not owned.</summary>
    public bool silhouette;

    public AvatarCategory Category => (AvatarCategory)category;

    public AcquisitionCondition Condition => (AcquisitionCondition)acquisitionCondition;

    /// <summary>Angel avatars play an extra effect on every jump.</summary>
    public bool IsAngel => prefabName?.Contains("engel", StringComparison.Ordinal) == true;

    public Color DefaultCameraColor => ParseColor(defaultCameraColor);
    public Color FeverCameraColor => ParseColor(feverCameraColor);
    public Color DefaultSpriteColor => ParseColor(defaultSpriteColor);
    public Color FeverSpriteColor => ParseColor(feverSpriteColor);

    /// <summary>An HTML colour ("#RRGGBB" or a colour name); anything else is opaque white.</summary>
    public static Color ParseColor(string? text) => Color.TryParseHtml(text, out var c) ? c : Color.White;

    public override string ToString() => $"AvatarData {id} ({name})";
}
