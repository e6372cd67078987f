using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// A campaign's look: its picture ("CampaignSprites/" + its info name), its panel
/// ("CampaignInfos/" + its info name: the picture under its name on a ribbon), its name in the
/// player's language and its time left.
/// </summary>
public static class CampaignArt
{
    public const string SpritesFolder = "CampaignSprites/";
    public const string InfosFolder = "CampaignInfos/";
    public static readonly Vector2 PictureSize = new(560f, 300f);

    /// <summary>Each campaign's name by its info name; an unknown one is called a special event.</summary>
    static readonly Dictionary<string, int> names = new(StringComparer.Ordinal)
    {
        ["Summer"] = UiWords.SummerEvent,
        ["Halloween"] = UiWords.HalloweenEvent,
        ["Winter"] = UiWords.WinterEvent,
    };

    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static Sprite InfoSprite(CampaignData campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        if (!sprites.TryGetValue(campaign.infoName, out var s))
        {
            s = new Sprite(SpritesFolder + campaign.infoName, new Vector2(5.6f, 3f));
            sprites[campaign.infoName] = s;
        }
        return s;
    }

    public static string Name(CampaignData campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        return UiWords.GetWordUI(names.TryGetValue(campaign.infoName, out int id) ? id : UiWords.SpecialEvent);
    }

    /// <summary>"Ends in 2:03:05" in the player's language.</summary>
    public static string EndsIn(double seconds)
    {
        string time = GameManager.RemainingText(seconds).TrimEnd();
        string word = UiWords.GetWordUI(UiWords.EndsIn);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, word, time);
        }
        catch (FormatException)
        {
            return time;
        }
    }

    /// <summary>Registers the information panel of every campaign of the table; safe to call again.</summary>
    public static void RegisterInfoPanels()
    {
        foreach (var c in CampaignData.SortedRows())
        {
            if (string.IsNullOrEmpty(c.infoName)) continue;
            var campaign = c;
            Resources.RegisterPrefab(InfosFolder + c.infoName, () => BuildPanel(campaign));
        }
    }

    /// <summary>The picture with the campaign's name on a ribbon across its foot.</summary>
    public static GameObject BuildPanel(CampaignData campaign)
    {
        var root = new GameObject("CampaignInfo_" + campaign.infoName);
        var rt = root.GetRectTransform();
        rt.sizeDelta = PictureSize + new Vector2(0f, 50f);
        var picture = GameUI.Picture(root.Transform, "InfoImage", InfoSprite(campaign), PictureSize, new Vector2(0f, 25f));
        picture.preserveAspect = true;
        var ribbon = RewardDialogParts.Ribbon(root.Transform, Name(campaign), new Vector2(0f, -PictureSize.Y * 0.5f + 10f), 480f);
        ribbon.fontSize = 40f;
        GameUI.FitWidth(ribbon, 340f, 22f);
        return root;
    }
}
