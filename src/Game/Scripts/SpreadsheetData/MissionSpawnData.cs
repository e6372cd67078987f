namespace Tofu.Game;

/// <summary>One object of a mission stage's fixed sequence; the rows of a stage are used in table order.</summary>
public class MissionSpawnData : SpawnDataParent
{
    public int missionId;
    public int stage;
}
