using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The round controller's login bonus button and its badge.</summary>
public sealed partial class GameManager
{
    public const string LoginBonusButtonEvent = "Button_Click_Loginbonus";

    // ---- set in the scene ----
    public GameObject? loginBonusBadgeObject;

    /// <summary>The login bonus button: the title's controls make way for the list and come back when it closes.</summary>
    public void OnOpenLoginBonusList()
    {
        if (state != GameState.Waiting) return;
        GameEvents.Log(LoginBonusButtonEvent);
        HideUI(false);
        LoginBonusListDialogManager.ShowDialog(() =>
        {
            ShowUI();
            UpdateLoginBonusBadge();
        });
    }

    /// <summary>The login bonus badge shows while some bonus is due and not yet received.</summary>
    public void UpdateLoginBonusBadge()
    {
        if (loginBonusBadgeObject is null) return;
        var record = GameDataManager.GameData;
        bool due = false;
        try
        {
            foreach (var row in SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet))
            {
                if (!record.IsGettableLoginBonus(row)) continue;
                due = true;
                break;
            }
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("GameManager: " + ex.Message);
        }
        loginBonusBadgeObject.SetActive(due);
    }
}
