/*
 * Opens one dialog per supported scene, working on the live game record, so a reward granted or an
 * egg received here changes that record. FirstUnowned picks by table order and NextEggPet by a
 * random draw; Open passes the result to the dialog's manager with the callbacks it needs. Other
 * scene values do nothing.
 */
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Opens a reward dialog for checking it without playing up to it: with the item its caller would
/// offer next (an earned item, an avatar block's draw, the next egg's pet) and the caller's video
/// action. The egg dialogs need an egg: when none waits, the next egg is received first.
/// </summary>
public static class RewardDialogPreview
{
    public static void Open(GameScenes scene)
    {
        var record = GameDataManager.GameData;
        switch (scene)
        {
            case GameScenes.GetRewardDialog:
                // The range test relies on the numeric order of AcquisitionCondition: every value
                // from PlayDays to AdCount qualifies. With no unowned match, no dialog opens.
                if (FirstUnowned(record, a => a.Condition is >= AcquisitionCondition.PlayDays and <= AcquisitionCondition.AdCount) is { } item)
                    GetRewardDialogManager.ShowDialog(item, result => Grant(item, result), () => false);
                break;
            case GameScenes.AdRewardAvatarDialog:
                if (FirstUnowned(record, a => a.Condition == AcquisitionCondition.AdRewardTofu) is { } block)
                    AdRewardAvatarDialogManager.ShowDialog(block, result => Grant(block, result), Toolkit.ActionExtensions.EmptyAction);
                break;
            case GameScenes.AdRewardPetDialog:
                if (NextEggPet(record) is { } pet)
                {
                    // Without a waiting egg the dialog gets no video action; otherwise its video
                    // only reports the result and, unlike Grant, adds nothing to the record.
                    if (record.eggsAvatarList.Count == 0) AdRewardPetDialogManager.ShowDialog(pet, Toolkit.ActionExtensions.EmptyAction);
                    else AdRewardPetDialogManager.ShowDialog(pet, result => RewardVideo.Show(AdRewardType.Avatar, result), Toolkit.ActionExtensions.EmptyAction);
                }
                break;
            case GameScenes.GetPetVideoDialog:
                EnsureEgg(record);
                GameManager.ShowEggDialog();
                break;
            case GameScenes.GetPetDialog:
                // Id 0 means no egg is waiting, so a pet is drawn instead; if either route yields
                // null, the next line takes any unowned pet except the default.
                var shown = record.GetBirthWaitPetEggId() is int id and not 0 ? Collectibles.Find(id) : NextEggPet(record);
                shown ??= FirstUnowned(record, a => a.Category == AvatarCategory.Pet && a.id != Const.DefaultPetId);
                if (shown is not null) GetPetDialogManager.ShowDialog(shown, Toolkit.ActionExtensions.EmptyAction);
                break;
        }
    }


    static void Grant(AvatarData item, Action<bool> result) => RewardVideo.Show(AdRewardType.Avatar, ok =>
    {
        // The item is added before the callback runs, so the callback already finds it in the
        // record; a failed video adds nothing.
        if (ok) GameDataManager.GameData.AddAvatar(item);
        result(ok);
    });

    static AvatarData? FirstUnowned(GameData record, Func<AvatarData, bool> which)
    {
        foreach (var a in Collectibles.All)
            if (!record.HasAvatar(a) && which(a)) return a;
        return null;
    }

    static AvatarData? NextEggPet(GameData record)
    {
        var pool = new List<AvatarData>();
        foreach (var a in Collectibles.OfCondition(AcquisitionCondition.PetEgg))
            if (!record.HasShowAvatar(a)) pool.Add(a);
        return pool.RandomChooseRatio();
    }

    static void EnsureEgg(GameData record)
    {
        // A waiting egg is kept, so repeated previews don't pile up eggs.
        if (record.GetBirthWaitPetEggId() != 0) return;
        if (NextEggPet(record) is { } pet)
        {
            record.ReceivePetEgg(pet);
            if (EggInformationManager.ExistsInstance) EggInformationManager.Instance!.UpdateInformation();
        }
        else Debug.LogWarning("RewardDialogPreview: every egg pet has been shown; there is no egg to show.");
    }
}
