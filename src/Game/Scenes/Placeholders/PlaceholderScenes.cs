using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// Stand-ins for the scenes whose real builder is not registered yet, so every transition and
/// dialog can be opened: a screen shows its heading and a way back to the title screen, a dialog
/// its heading and a close button.
/// </summary>
public static class PlaceholderScenes
{
    public const int ScreenSortingOrder = 0;
    public const int DialogSortingOrder = 100;
    public const int OverwrapSortingOrder = 150;

    /// <summary>The scenes that stand in a placeholder's place so far.</summary>
    public static IReadOnlyCollection<string> Names => names;
    static readonly HashSet<string> names = new(StringComparer.Ordinal);

    public static void RegisterMissing(SceneRegistry scenes)
    {
        foreach (var scene in Enum.GetValues<GameScenes>())
        {
            if (scene == GameScenes.TransitionManager) continue;
            var name = scene.SceneName();
            if (scenes.IsRegistered(name)) continue;
            var s = scene;
            names.Add(name);
            scenes.Register(name, _ => Build(s));
        }
    }

    static void Build(GameScenes scene)
    {
        if (scene.IsScreen()) BuildScreen(scene);
        else BuildDialog(scene);
    }

    static Transform ScreenBase(GameScenes scene, out Canvas canvas)
    {
        canvas = GameUI.CreateCanvas(scene.SceneName(), ScreenSortingOrder);
        GameUI.Fill(canvas.Transform, "Background", Palette.Cream, blocksTaps: false);
        return canvas.Transform;
    }

    static void BuildScreen(GameScenes scene)
    {
        var root = ScreenBase(scene, out var canvas);
        var screen = canvas.GameObject.AddComponent<PlaceholderScreen>();
        screen.scene = scene;
        GameSounds.AddSceneMusic(canvas.GameObject, scene);
        GameUI.Picture(root, "Tofu", GameUI.TofuSprite, new Vector2(260f, 195f), new Vector2(0f, 140f));
        GameUI.Title(root, Heading(scene), new Vector2(0f, -40f));
        GameUI.Label(root, "ComingSoon", UiWords.GetWordUI(UiWords.ComingSoon), 34f, Palette.SoftInk,
            new Vector2(600f, 60f), new Vector2(0f, -120f), TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.Button(root, "BackButton", UiWords.GetWordUI(UiWords.Back), new Vector2(260f, 100f), new Vector2(170f, 110f),
            ButtonStyle.Plain, screen.OnBack, "back", new Vector2(0f, 0f));
    }

    /// <summary>The heading the finished scene will show, in the player's language.</summary>
    static string Heading(GameScenes scene)
    {
        int id = UiWords.SceneTitle(scene);
        return id != 0 ? UiWords.GetWordUI(id) : scene.SceneName();
    }

    /// <summary>Opens a scene the way its caller will: a full transition for a screen, its queue for a dialog.</summary>
    public static void Open(GameScenes scene)
    {
        if (scene.IsScreen())
        {
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(scene);
        }
        else
        {
            DialogQueues.Show(scene);
        }
    }

    static void BuildDialog(GameScenes scene)
    {
        int order = DialogQueues.QueueOf(scene) == DialogQueueKind.Overwrap ? OverwrapSortingOrder : DialogSortingOrder;
        var frame = GameUI.Dialog(scene.SceneName(), new Vector2(580f, 420f), order);
        var manager = frame.Canvas.GameObject.AddComponent<PlaceholderDialogManager>();
        manager.scene = scene;
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        GameUI.Title(content, Heading(scene), new Vector2(0f, 110f), 540f).fontSize = 40f;
        GameUI.Label(content, "ComingSoon", UiWords.GetWordUI(UiWords.ComingSoon), 30f, Palette.SoftInk,
            new Vector2(520f, 60f), new Vector2(0f, 20f), TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(280f, 96f), new Vector2(0f, -115f),
            ButtonStyle.Plain, manager.OnClose, "close");
    }
}
