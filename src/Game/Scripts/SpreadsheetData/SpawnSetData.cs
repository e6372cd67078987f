namespace Tofu.Game;

/// <summary>
/// A spawn set: the <see cref="SpawnData"/> rows of <see cref="group"/>, chosen by weight among
/// the sets whose score range holds the current score.
/// </summary>
public class SpawnSetData : ChooseData
{
    public int id;
    /// <summary>The set can be chosen when the score is at least this …</summary>
    public int selectableScoreMin;
    /// <summary>… and below this; 0 means no upper bound.</summary>
    public int selectableScoreMax;
    public int group;

    /// <summary>Whether the set can be chosen at this score.</summary>
    public bool IsSelectable(int score) => score >= selectableScoreMin && (selectableScoreMax == 0 || score < selectableScoreMax);
}
