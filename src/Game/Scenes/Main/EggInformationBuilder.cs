using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The title's egg indicator (a lilac tile with the waiting egg, its time under it, a badge once
/// it can be opened) and the egg that flies to the icon slot when a pet-egg block is landed on.
/// </summary>
public static class EggInformationBuilder
{
    public static readonly Vector2 Size = new(128f, 150f);
    public static readonly Vector2 FlyingEggSize = new(80f, 100f);

    /// <summary>The indicator, hidden until the title finds an egg waiting; answers its root, which the layout places.</summary>
    public static EggInformationManager Build(Transform parent)
    {
        var root = GameUI.CreateRect(parent, "EggInformation", Size, Vector2.Zero);
        var manager = root.GameObject.AddComponent<EggInformationManager>();
        var button = GameUI.ButtonTile(root.Transform, "EggButton", Size, Vector2.Zero, Palette.Lilac, null);
        var egg = RewardDialogParts.EggPicture(button.Transform, "Egg", new Vector2(0f, 18f), 92f);
        egg.GameObject.AddComponent<UiWobble>().degrees = 5f;
        var time = GameUI.Label(button.Transform, "RemainingTime", "", 26f, Palette.Ink, new Vector2(Size.X - 10f, 36f), new Vector2(0f, -50f));
        time.fontStyle = FontStyle.Bold;
        var badge = GameUI.Panel(button.Transform, "EggBadge", new Vector2(40f, 40f), new Vector2(Size.X * 0.5f - 10f, Size.Y * 0.5f - 10f), Palette.White);
        badge.raycastTarget = false;
        var dot = GameUI.Panel(badge.Transform, "Dot", new Vector2(30f, 30f), Vector2.Zero, Palette.Pink);
        dot.raycastTarget = false;
        badge.GameObject.SetActive(false);
        manager.eggButton = button;
        manager.birthRemainingTimeText = time;
        manager.badge = badge.GameObject;
        manager.openableObject = egg.Transform.Find("Cracks")?.GameObject;
        button.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>The flying egg, hidden until a pet-egg block is landed on.</summary>
    public static EggFlight BuildFlyingEgg(Transform parent)
    {
        var egg = RewardDialogParts.EggPicture(parent, "FlyingEgg", Vector2.Zero, FlyingEggSize.Y);
        var animator = egg.GameObject.AddComponent<Animator>();
        animator.Controller = FlightAnimation;
        var flight = egg.GameObject.AddComponent<EggFlight>();
        flight.animator = animator;
        egg.GameObject.SetActive(false);
        return flight;
    }

    static readonly AnimatorController FlightAnimation = BuildFlight();

    static Keyframe<Vector3> S(float t, float x, float y, Ease e = Ease.InOut) => new(t, new Vector3(x, y, 1f), e);
    static Keyframe<float> R(float t, float deg, Ease e = Ease.InOut) => new(t, deg, e);

    static AnimatorController BuildFlight()
    {
        var c = new AnimatorController("FlyingEgg");
        c.AddTrigger(EggFlight.MoveTrigger);
        // Up it pops and wobbles with joy; then it tucks in and spins into the slot.
        var pop = c.AddState("Pop", 0.5f)
            .Scale(S(0f, 0.4f, 0.4f), S(0.25f, 1.25f, 1.15f, Ease.OutBack), S(0.5f, 1f, 1f));
        var hover = c.AddState("Hover", 0.6f, true)
            .Scale(S(0f, 1f, 1f))
            .Rotation(R(0f, 0f), R(0.15f, -10f), R(0.45f, 10f), R(0.6f, 0f));
        var move = c.AddState("Move", EggFlight.DropSeconds)
            .Scale(S(0f, 1f, 1f), S(EggFlight.DropSeconds, 0.8f, 0.8f))
            .Rotation(R(0f, 0f), R(EggFlight.DropSeconds, 360f, Ease.In));
        c.DefaultState = pop;
        c.AddTransition(pop, hover).AfterExitTime();
        c.AddTransition(pop, move).WhenTrigger(EggFlight.MoveTrigger);
        c.AddTransition(hover, move).WhenTrigger(EggFlight.MoveTrigger);
        return c;
    }
}
