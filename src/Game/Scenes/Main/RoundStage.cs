using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The world a round is played in, for every scene that plays one (the endless round, a mission
/// stage): the game camera on its climbing pivot, the scenery with the table and ground block, the
/// spawner whose blocks stack on it, and the character standing on the ground block's top.
/// </summary>
public sealed class RoundStage
{
    /// <summary>Height of the camera pivot while nothing is being played.</summary>
    public const float CameraPivotHeight = 2.52f;
    public static readonly Color SkyColor = new(0.80f, 0.92f, 1f, 1f);

    public required CameraPivot cameraPivot;
    public required Camera camera;
    public required BackgroundManager backgroundManager;
    public required TofuManager tofuManager;
    public required Girl girl;

    public static RoundStage Build()
    {
        // The game camera rides on its pivot, which climbs with the stack.
        var pivotObject = new GameObject("CameraPivot");
        pivotObject.Transform.Position = new Vector3(0f, CameraPivotHeight, 0f);
        var cameraObject = new GameObject("GameCamera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(pivotObject.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6.67f;
        camera.backgroundColor = SkyColor;
        var cameraPivot = pivotObject.AddComponent<CameraPivot>();
        cameraPivot.targetCamera = camera;

        var scenery = new GameObject("BackgroundManager");
        // The background rides on the camera pivot, which scales and scrolls it; the table stays in the world.
        var backgroundPivot = new GameObject("BackgroundPivot");
        backgroundPivot.Transform.SetParent(camera.Transform.Parent ?? scenery.Transform, false);
        backgroundPivot.Transform.LocalPosition = Vector3.Zero;
        var tablePivot = new GameObject("TablePivot");
        tablePivot.Transform.SetParent(scenery.Transform, false);
        var backgroundManager = scenery.AddComponent<BackgroundManager>();
        backgroundManager.backgroundPivot = backgroundPivot.Transform;
        backgroundManager.tablePivot = tablePivot.Transform;
        backgroundManager._camera = camera;

        var spawnerObject = new GameObject("TofuManager");
        var group = new GameObject("TofuGroup");
        group.Transform.SetParent(spawnerObject.Transform, false);
        var tofuManager = spawnerObject.AddComponent<TofuManager>();
        tofuManager.tofuGroup = group.Transform;
        tofuManager.backgroundManager = backgroundManager;
        cameraPivot.backgroundTransform = backgroundPivot.Transform;

        // Her feet stand on the ground block's top, the height from which the stack grows.
        var girl = GirlFactory.Create(Vector3.Zero);
        return new RoundStage
        {
            cameraPivot = cameraPivot, camera = camera, backgroundManager = backgroundManager, tofuManager = tofuManager, girl = girl,
        };
    }
}
