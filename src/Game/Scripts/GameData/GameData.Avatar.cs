namespace Tofu.Game;

/// <summary>The collection in the player record: owned, new, shown and worn items, and the pet egg.</summary>
public sealed partial class GameData
{
    const long TicksPerSecond = TimeSpan.TicksPerSecond;

    public bool HasAvatar(int id) => avatarIdList.Contains(id);

    public bool HasAvatar(AvatarData avatarData) => HasAvatar(avatarData.id);

    /// <summary>Owns the item and marks it new; an owned item is left as it is.</summary>
    public void AddAvatar(int id)
    {
        if (HasAvatar(id)) return;
        avatarIdList.Add(id);
        newAvatarIdList.Add(id);
    }

    public void AddAvatar(AvatarData avatarData) => AddAvatar(avatarData.id);

    /// <summary>Wears the item in its category; it is no longer new.</summary>
    public void ChangeAvatar(AvatarData avatarData)
    {
        switch (avatarData.Category)
        {
            case AvatarCategory.Avatar: avatarId = avatarData.id; break;
            case AvatarCategory.Background: backgroundId = avatarData.id; break;
            case AvatarCategory.Pet: petId = avatarData.id; break;
            case AvatarCategory.StackObject: stackObjectId = avatarData.id; break;
            default: return;
        }
        newAvatarIdList.Remove(avatarData.id);
    }

    public bool HasShowAvatar(AvatarData avatarData) => avatarIdListShowed.Contains(avatarData.id);

    /// <summary>Marks the item as presented to the player (by a reward dialog, or picked as an egg).</summary>
    public void AddShowAvatar(AvatarData avatarData)
    {
        if (!avatarIdListShowed.Contains(avatarData.id)) avatarIdListShowed.Add(avatarData.id);
    }

    /// <summary>Remembers a pet received as an egg; other categories are not eggs.</summary>
    public void AddEggsAvatar(AvatarData avatarData)
    {
        if (avatarData.Category != AvatarCategory.Pet) return;
        if (!eggsAvatarList.Contains(avatarData.id)) eggsAvatarList.Add(avatarData.id);
    }

    public bool HasEggsAvatar(AvatarData avatarData) => eggsAvatarList.Contains(avatarData.id);

    public bool HasNewAvatarId() => newAvatarIdList.Exists(id => id < Const.backgroundIdMin);

    public bool HasNewBackGroundId() => newAvatarIdList.Exists(id => id >= Const.backgroundIdMin && id < Const.petIdMin);

    public bool HasNewPetId() => newAvatarIdList.Exists(IsPetId);

    public bool HasNewStackObjectId() => newAvatarIdList.Exists(id => id >= Const.tofuIdMin && id < Const.tofuIdMin + 1000);

    static bool IsPetId(int id) => id > Const.petIdMin && id < Const.tofuIdMin;

    /// <summary>The pet in the waiting egg: the first shown pet that is not owned; 0 when no egg waits.</summary>
    public int GetBirthWaitPetEggId()
    {
        foreach (var id in avatarIdListShowed)
            if (IsPetId(id) && !HasAvatar(id)) return id;
        return 0;
    }

    /// <summary>A new pet egg may be given: the last one's time has come and none waits.</summary>
    public bool CheckPetEgg()
    {
        KeepPetBirthTimeWithinADay();
        return TimeStamp.Now() >= lastPetBirthTime && GetBirthWaitPetEggId() == 0;
    }

    /// <summary>
    /// A device clock set back leaves the hatching instant more than a fresh egg's day ahead: it is
    /// brought back to a day from now, so the egg opens when its shown time runs out, never later.
    /// </summary>
    void KeepPetBirthTimeWithinADay()
    {
        long now = TimeStamp.Now();
        long latest = AddSeconds(now, Const.PetBirthTime);
        if (lastPetBirthTime > latest) lastPetBirthTime = latest;
    }

    /// <summary>
    /// The egg of <paramref name="pet"/> is received now: it is shown, remembered as an egg, and
    /// hatches after the full waiting time.
    /// </summary>
    public void ReceivePetEgg(AvatarData pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        lastPetBirthTime = AddSeconds(TimeStamp.Now(), Const.PetBirthTime);
        AddShowAvatar(pet);
        AddEggsAvatar(pet);
    }

    /// <summary>A watched speed-up takes its share off the waiting time (it may reach into the past).</summary>
    public void SpeedUpPetEgg() => lastPetBirthTime = AddSeconds(lastPetBirthTime, -Const.PetBirthSubTime);

    /// <summary>
    /// Seconds until the waiting egg may hatch, between 0 and the full waiting time: a clock set back
    /// never shows more than a fresh egg's time, a clock run ahead shows 0.
    /// </summary>
    public double PetEggRemainingSeconds()
    {
        KeepPetBirthTimeWithinADay();
        double r = (TimeStamp.ToUtc(lastPetBirthTime) - TimeStamp.ToUtc(TimeStamp.Now())).TotalSeconds;
        return Math.Clamp(r, 0d, Const.PetBirthTime);
    }

    /// <summary>
    /// Opens the waiting egg if its time has come: the pet is owned and worn. Answers the pet, or
    /// none when no egg waits, its time has not come, or its pet is no longer in the table.
    /// </summary>
    public AvatarData? HatchPetEgg()
    {
        int id = GetBirthWaitPetEggId();
        KeepPetBirthTimeWithinADay();
        if (id == 0 || TimeStamp.Now() < lastPetBirthTime) return null;
        var pet = Collectibles.FindOwned(id);
        if (pet is null) return null;
        AddAvatar(pet);
        ChangeAvatar(pet);
        return pet;
    }

    /// <summary>
    /// Random wear: an owned item of the category other than the worn one, drawn uniformly, becomes
    /// the worn one. Ids the table no longer has are passed over. False when there is no other item.
    /// </summary>
    public bool RandomChangeAvatar(AvatarCategory category)
    {
        int worn = WornId(category);
        var candidates = new List<AvatarData>();
        foreach (var id in avatarIdList)
        {
            if (id == worn) continue;
            var a = Collectibles.FindOwned(id);
            if (a is not null && a.Category == category) candidates.Add(a);
        }
        var chosen = candidates.RandomChoose();
        if (chosen is null) return false;
        SetWornId(category, chosen.id);
        return true;
    }

    /// <summary>The worn id of a category; 0 for <see cref="AvatarCategory.None"/>.</summary>
    public int WornId(AvatarCategory category) => category switch
    {
        AvatarCategory.Avatar => avatarId,
        AvatarCategory.Background => backgroundId,
        AvatarCategory.Pet => petId,
        AvatarCategory.StackObject => stackObjectId,
        _ => 0,
    };

    void SetWornId(AvatarCategory category, int id)
    {
        switch (category)
        {
            case AvatarCategory.Avatar: avatarId = id; break;
            case AvatarCategory.Background: backgroundId = id; break;
            case AvatarCategory.Pet: petId = id; break;
            case AvatarCategory.StackObject: stackObjectId = id; break;
        }
    }

    /// <summary>The random-wear flag of a category.</summary>
    public bool IsRandom(AvatarCategory category) => category switch
    {
        AvatarCategory.Avatar => isRandomAvatar,
        AvatarCategory.Background => isRandomBackground,
        AvatarCategory.Pet => isRandomPet,
        AvatarCategory.StackObject => isRandomStackObject,
        _ => false,
    };

    static long AddSeconds(long stamp, long seconds)
    {
        var t = TimeStamp.ToUtc(stamp);
        if (stamp == TimeStamp.Never) t = TimeStamp.ToUtc(TimeStamp.Now());
        return TimeStamp.FromUtc(t.AddTicks(seconds * TicksPerSecond));
    }
}
