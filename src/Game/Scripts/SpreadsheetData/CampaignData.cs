using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A time-limited campaign, open from <see cref="beginHours"/> for <see cref="showHours"/> hours
/// after the player's campaign start; the whole schedule repeats.
/// </summary>
public partial class CampaignData
{
    public int id;
    public int beginHours;
    public int showHours;
    /// <summary>Comma-separated collectible ids of the rewards, in display order.</summary>
    public string avatarDataIdArray = "";
    /// <summary>Asset name of the information panel and picture.</summary>
    public string infoName = "";
    public string productId = "";
    public string productNameWithApple = "";
    public string productNameWithGooglePlay = "";

    public int EndHours => beginHours + showHours;

    /// <summary>The reward ids in order; an empty or absent text gives an empty list.</summary>
    public List<int> AvatarDataIdList => IdList.Parse(avatarDataIdArray, $"CampaignData {id} avatarDataIdArray");

    /// <summary>The bundle's product id on this platform.</summary>
    public string GetProductId() => Application.Platform switch
    {
        RuntimePlatform.Android => productNameWithGooglePlay,
        RuntimePlatform.IPhonePlayer => productNameWithApple,
        _ => productId,
    };

    public override string ToString() => $"CampaignData {id} ({infoName})";
}
