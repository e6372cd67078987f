namespace Tofu.Game;

/// <summary>A room of the apartment building, filled with landed blocks and then paying coins over time.</summary>
public class ApartmentData
{
    public int id;
    /// <summary>Room asset: "ApartmentRooms/" + name.</summary>
    public string roomPrefabName = "";
    /// <summary>The resident's model: "Avatars/" + name.</summary>
    public string residentPrefabName = "";
    public int requiredStackObjectCount;
    /// <summary>Coins produced per <see cref="rewardInterval"/> once the room is complete.</summary>
    public float rewardValue;
    /// <summary>Seconds per production step.</summary>
    public float rewardInterval;
    /// <summary>Seconds of production after which the room waits to be collected.</summary>
    public float rewardMaxTime;
    /// <summary>The collectible offered when the room is completed.</summary>
    public int rewardAvatarId;
}
