using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The round controller's pet eggs: the landed egg's flight to its slot, and the egg given at the end of the round.</summary>
public sealed partial class GameManager
{
    public const string PetEggShowEvent = "IAA_RV_Show_Petegg_Get";
    public const string PetEggClickEvent = "IAA_RV_Click_Petegg_Get";
    public const string PetEggBuyEvent = "IAA_RV_Buy_Petegg_Get";
    public const string SpeedUpClickEvent = "IAA_RV_Click_Hatch_Speedup";
    public const string SpeedUpBuyEvent = "IAA_RV_Buy_Hatch_Speedup";
    public const string HatchEvent = "Game_Hatch_Break";

    // ---- run time ----
    Action? eggArrived;

    /// <summary>A pet-egg block was landed on: its egg pops up above her and drops into the icon slot.</summary>
    void FlyEggToIcon()
    {
        var flight = eggItemAnimator is not null ? eggItemAnimator.GameObject.GetComponent<EggFlight>() : null;
        var parent = flight?.GameObject.GetRectTransform().ParentRect;
        var cam = cameraPivot?.Camera ?? Camera.Main;
        if (flight is null || parent is null || cam is null || girl is null || specialTofuIconImage is null)
        {
            GameSounds.PlaySE(GameSounds.PowerUp);
            ShowSpecialTofuIcon(TofuType.PetEgg);
            return;
        }
        var at = girl.Transform.Position;
        var start = ToCanvas(cam, parent, at);
        var apex = ToCanvas(cam, parent, at + new Vector3(0f, EggFlight.RiseWorldUnits, 0f));
        GameSounds.PlaySE(GameSounds.PowerUp);
        parent.ScreenToLocal(specialTofuIconImage.GameObject.GetRectTransform().ScreenPosition, out var slot);
        // The slot stays empty until the egg is in it.
        specialTofuIconImage.GameObject.SetActive(false);
        eggArrived ??= OnEggArrived;
        flight.Fly(start, apex, slot, eggArrived);
    }

    static Vector2 ToCanvas(Camera cam, RectTransform parent, Vector3 world)
    {
        var screen = cam.WorldToScreenPoint(world);
        parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local);
        return local;
    }

    void OnEggArrived() => ShowSpecialTofuIcon(TofuType.PetEgg);

    /// <summary>
    /// The landed egg at the end of the round: with the game clock stopped a pet not shown yet is
    /// drawn; the first egg ever is given, any later one for a video. A given egg opens the egg
    /// dialog; the clock runs again once the dialogs have gone.
    /// </summary>
    void ReceivePetEgg()
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Stop();
        var record = GameDataManager.GameData;
        var pool = new List<AvatarData>();
        foreach (var a in Collectibles.OfCondition(AcquisitionCondition.PetEgg))
            if (!record.HasShowAvatar(a)) pool.Add(a);
        var pet = pool.RandomChooseRatio();
        if (pet is null)
        {
            Debug.LogWarning($"GameManager: a pet egg was landed but no pet of the {Const.AvatarDataSheet} table is left to hatch (none unshown, or none weighs anything); no egg is given.");
            ResetClock();
            return;
        }
        if (record.eggsAvatarList.Count == 0)
        {
            record.ReceivePetEgg(pet);
            GameDataManager.SaveGameData();
            AdRewardPetDialogManager.ShowDialog(pet, ShowEggDialog);
            return;
        }
        GameEvents.Log(PetEggShowEvent);
        bool given = false;
        AdRewardPetDialogManager.ShowDialog(pet, result =>
        {
            GameEvents.Log(PetEggClickEvent);
            RewardVideo.Show(AdRewardType.Avatar, watched =>
            {
                if (watched)
                {
                    GameEvents.Log(PetEggBuyEvent);
                    GameEvents.Log(BuyAllEvent);
                    GameDataManager.GameData.ReceivePetEgg(pet);
                    GameDataManager.SaveGameData();
                    given = true;
                }
                result(watched);
            });
        }, () =>
        {
            // Declined or not watched: the pet stays unshown and can come in a later egg.
            if (given) ShowEggDialog();
            else ResetClock();
        });
    }

    /// <summary>The waiting egg's dialog: speed it up for a video, or open it once its time has come.</summary>
    public static void ShowEggDialog() => GetPetVideoDialogManager.ShowDialog(SpeedUpEgg, OpenEgg, ResetClock);

    /// <summary>A video takes its share off the waiting time; <paramref name="refresh"/> restarts the dialog's timer.</summary>
    public static void SpeedUpEgg(Action refresh)
    {
        GameEvents.Log(SpeedUpClickEvent);
        RewardVideo.Show(AdRewardType.PetTimer, watched =>
        {
            if (!watched) return;
            GameEvents.Log(SpeedUpBuyEvent);
            GameEvents.Log(BuyAllEvent);
            GameDataManager.GameData.SpeedUpPetEgg();
            GameDataManager.SaveGameData();
            refresh();
            if (EggInformationManager.ExistsInstance) EggInformationManager.Instance!.UpdateInformation();
        });
    }

    /// <summary>Opens the egg: the pet is the player's and worn; its dialog's closing also closes the egg dialog beneath.</summary>
    public static void OpenEgg(AvatarData pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var record = GameDataManager.GameData;
        if (record.GetBirthWaitPetEggId() != pet.id || record.HatchPetEgg() is not { } hatched)
        {
            Debug.LogWarning($"GameManager: the egg of pet {pet.id} cannot be opened (it is not the waiting egg, or its time has not come).");
            PopBackAction();
            return;
        }
        GameEvents.Log(HatchEvent);
        GameDataManager.SaveGameData();
        if (ExistsInstance) Instance!.ChangeAvatar(hatched);
        if (EggInformationManager.ExistsInstance) EggInformationManager.Instance!.UpdateInformation();
        GetPetDialogManager.ShowDialog(hatched, PopBackAction);
    }

    static void PopBackAction()
    {
        if (Toolkit.BackButtonManager.ExistsInstance) Toolkit.BackButtonManager.Instance!.PopAction();
    }
}
