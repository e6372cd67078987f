using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Desktop;

/// <summary>
/// The developer option <c>--dev-wear</c>: puts collectibles on before the title screen is built,
/// so a round can be seen in any look without earning it. Each id is owned and worn in its
/// category; an id the table does not have is named and left alone.
/// </summary>
public static class DeveloperWear
{
    public static void Apply(IReadOnlyList<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var record = GameDataManager.GameData;
        var table = TofuTemplates.AvatarTable();
        foreach (int id in ids)
        {
            var row = table.Find(r => r.id == id);
            if (row is null)
            {
                Debug.LogWarning($"--dev-wear: there is no collectible {id}; nothing worn for it.");
                continue;
            }
            switch (row.Category)
            {
                case AvatarCategory.Avatar: record.avatarId = id; break;
                case AvatarCategory.Background: record.backgroundId = id; break;
                case AvatarCategory.Pet: record.petId = id; break;
                case AvatarCategory.StackObject: record.stackObjectId = id; break;
                default:
                    Debug.LogWarning($"--dev-wear: collectible {id} has no category that can be worn.");
                    continue;
            }
            if (!record.avatarIdList.Contains(id)) record.avatarIdList.Add(id);
            Debug.Log($"--dev-wear: wearing {row.name} ({id}).");
        }
    }

    /// <summary>The developer option <c>--dev-coins</c>: the record starts with this many coins.</summary>
    public static void GiveCoins(int coins)
    {
        GameDataManager.GameData.point = coins;
        Debug.Log($"--dev-coins: {coins} coins.");
    }
}

/// <summary>The developer option <c>--dev-draw</c>: presses the gacha's draw once, a moment after the gacha screen is up.</summary>
public sealed class DeveloperDraw : Behaviour
{
    const int WaitFrames = 20;
    int seen;

    public static void Attach()
    {
        var go = new GameObject(nameof(DeveloperDraw));
        SceneManager.DontDestroyOnLoad(go);
        go.AddComponent<DeveloperDraw>();
    }

    protected override void Update()
    {
        if (SceneManager.FindFirstObjectByType<GachaManager>() is not { } gacha) return;
        if (++seen < WaitFrames) return;
        Debug.Log($"--dev-draw: drawing at frame {Time.FrameCount}.");
        gacha.OnGacha();
        EngineObject.Destroy(GameObject);
    }
}
