/*
 * Turns the character's jump, fever and fall signals into animator parameters, and takes animation
 * events back by name in OnAnimationEvent. A fall needs two steps: Fall sets the trigger and
 * leaves the pet waiting, and only OnBeginFall lets Update start lowering it. Animator calls are
 * skipped when none is set, but petState still changes.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The pet companion's model: follows the animator parameters the character sets and answers
/// its own model events (a fall, a sparkle, a little rocket trail).
/// </summary>
public sealed class Pet : Behaviour, IAnimationEventReceiver
{
    public GameObject[] onceEffect = Array.Empty<GameObject>();
    public GameObject[] rocketEffect = Array.Empty<GameObject>();
    /// <summary>Units per scaled second while falling.</summary>
    public float fallSpeed = 0.8f;
    public Animator? animator;
    public PetState petState = PetState.Default;

    public void Begin() => animator?.SetTrigger("Begin");

    public void Jump() => animator?.SetBool("IsJumping", true);

    public void Landing() => animator?.SetBool("IsJumping", false);

    public void SetFever(bool isFever) => animator?.SetBool("IsFever", isFever);

    public void Fall()
    {
        // Only a call in Default gets through, so a repeated call or event cannot set the trigger
        // again once a fall has begun.
        if (petState != PetState.Default) return;
        petState = PetState.WaitFall;
        animator?.SetTrigger("Fall");
    }

    public void OnBeginFall() => petState = PetState.Falling;

    public void ShowOnceEffect()
    {
        foreach (var e in onceEffect)
        {
            if (e is null) continue;
            // Showing again replays it.
            e.SetActive(false);
            e.SetActive(true);
        }
    }

    public void BeginRoket() => SetAll(rocketEffect, true);

    public void EndRoket() => SetAll(rocketEffect, false);

    static void SetAll(GameObject[] objects, bool active)
    {
        // Empty slots in the array are skipped, as in ShowOnceEffect.
        foreach (var o in objects) o?.SetActive(active);
    }

    protected override void Update()
    {
        // With fallSpeed 0.8, a frame of 0.05 s lowers the pet by 0.04 units in its parent's
        // space.
        if (petState == PetState.Falling)
            Transform.LocalPosition -= new Vector3(0, fallSpeed * Time.DeltaTime, 0);
    }

    public void OnAnimationEvent(AnimationEvent e)
    {
        // An event name without a case here is ignored.
        switch (e.FunctionName)
        {
            case "Fall": Fall(); break;
            case "OnBeginFall": OnBeginFall(); break;
            case "ShowOnceEffect": ShowOnceEffect(); break;
            case "BeginRoket": BeginRoket(); break;
            case "EndRoket": EndRoket(); break;
        }
    }
}
