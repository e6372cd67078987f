using System.Globalization;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// One finished room of the building with its resident. While it makes coins a coin bubble pops
/// over it at every production step, until the room is full and waits to be collected.
/// </summary>
public sealed class ApartmentRoom : Behaviour
{
    public const string ShowTrigger = "Show";
    public const string PopTrigger = "Pop";
    /// <summary>How much smaller than in the round a resident stands in her room.</summary>
    public const float ResidentScale = 0.62f;
    /// <summary>
    /// Drawing orders a floor takes: a model brings its own sorting group, which is sorted beside
    /// the room's, not inside it, so each room keeps a span of orders and its resident stands in it.
    /// </summary>
    public const int OrderStep = 10;
    /// <summary>The resident's place in her room's span: after the room, before the room above.</summary>
    public const int ResidentOrder = 5;

    // ---- set in the scene ----
    public Func<Transform, GameObject>? completeEffectPrefab;
    public Transform? avatarPivot;
    public Animator? animator;
    public GameObject? rewardObject;
    public Animator? rewardAnimator;
    public Text? rewardText;
    public SortingGroup? sortingGroup;

    // ---- run time ----
    public ApartmentData? apartmentData;
    public ApartmentRoomData? apartmentRoomData;
    public Animator? residentAnimator;
    TimedCall? rewardCoroutine;
    int residentSortingOrder;
    Action<int>? popReward;

    public void Initialize(ApartmentData row, ApartmentRoomData record, bool isCompleted, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(record);
        apartmentData = row;
        apartmentRoomData = record;
        popReward = PopReward;
        if (sortingGroup is not null) sortingGroup.sortingOrder = sortingOrder * OrderStep;
        residentSortingOrder = sortingOrder * OrderStep + ResidentOrder;
        if (isCompleted)
        {
            animator?.SetTrigger(ShowTrigger);
            completeEffectPrefab?.Invoke(Transform);
        }
        PlaceResident(row);
        if (rewardText is not null) rewardText.text = "+" + row.rewardValue.ToString(CultureInfo.InvariantCulture);
        rewardObject?.SetActive(false);
        rewardText?.GameObject.SetActive(false);
        BeginPopReward();
    }

    void PlaceResident(ApartmentData row)
    {
        if (avatarPivot is null || string.IsNullOrEmpty(row.residentPrefabName)) return;
        var prefab = Resources.LoadPrefab(CharacterTemplates.AvatarFolder + row.residentPrefabName);
        if (prefab is null)
        {
            Debug.LogWarning("ApartmentRoom: there is no resident " + CharacterTemplates.AvatarFolder + row.residentPrefabName + "; the room stays empty.");
            return;
        }
        var model = Instantiation.Instantiate(prefab, avatarPivot);
        if (model is null) return;
        model.Transform.LocalScale = new System.Numerics.Vector3(ResidentScale, ResidentScale, 1f);
        residentAnimator = model.GetComponent<Animator>();
        ApartmentManager.DrawInFront(model, residentSortingOrder);
    }

    /// <summary>Pops the coin bubble at every whole production step from the last collection, up to the room's cap.</summary>
    public void BeginPopReward()
    {
        this.SafeStopCoroutine(rewardCoroutine);
        rewardCoroutine = null;
        var row = apartmentData;
        var record = apartmentRoomData;
        if (row is null || record is null || !ApartmentRules.IsComplete(row, record) || !(row.rewardInterval > 0f)) return;
        float s = ApartmentRules.ProducingSeconds(row, record, Clock.UtcNow);
        float span = row.rewardMaxTime - s;
        if (!(span > 0f)) return;
        rewardCoroutine = this.CallTimer(span, s % row.rewardInterval, row.rewardInterval, popReward!);
    }

    void PopReward(int tick)
    {
        _ = tick;
        if (rewardObject is null) return;
        rewardObject.SetActive(true);
        rewardText?.GameObject.SetActive(true);
        rewardAnimator?.SetTrigger(PopTrigger);
    }

    /// <summary>The resident cheers (a room finished, coins collected).</summary>
    public void Cheer() => residentAnimator?.SetTrigger("Glad");
}
