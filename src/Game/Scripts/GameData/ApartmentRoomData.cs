using System.Runtime.Serialization;

namespace Tofu.Game;

/// <summary>Progress of one apartment room.</summary>
[DataContract(Name = "ApartmentRoomData", Namespace = GameData.ContractNamespace)]
public sealed partial class ApartmentRoomData
{
    [DataMember]
    public int apartmentDataId;

    [DataMember]
    public int stackedCount;

    /// <summary>Time stamp (see <see cref="TimeStamp"/>).</summary>
    [DataMember]
    public long lastRewardTime;
}
