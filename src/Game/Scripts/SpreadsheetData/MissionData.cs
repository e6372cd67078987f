namespace Tofu.Game;

/// <summary>A mission: a run of stages with fixed block sequences and a reward every fourth stage.</summary>
public partial class MissionData
{
    public int id;
    /// <summary>Word id of the mission's name in the avatar text table.</summary>
    public int nameId;
    /// <summary>English name, shown when the text tables have no entry for <see cref="nameId"/>.</summary>
    public string name = "";
    public int maxStage;
    public int backgroundId;
    public int stackObjectId;
    /// <summary>Above 0: the character's jump power in this mission.</summary>
    public float jumpPower;
    /// <summary>Below 0: the world's gravity in this mission.</summary>
    public float gravity;
    /// <summary>Comma-separated collectible ids; the k-th (from 0) rewards stage 4 × (k + 1).</summary>
    public string rewardIds = "";
    /// <summary>Seconds from the start of a stage to its first block.</summary>
    public float firstInterval;

    public int HalfStage => maxStage / 2;

    /// <summary>The reward ids in order; an empty text gives an empty list.</summary>
    public List<int> RewardIds => IdList.Parse(rewardIds, $"MissionData {id} rewardIds");

    public override string ToString() => $"MissionData {id} ({name})";
}
