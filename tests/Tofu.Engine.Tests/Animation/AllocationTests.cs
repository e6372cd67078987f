/*
 * Checks that advancing an animator, a particle effect and a sound on one object allocates no
 * managed memory once they are warm. The local Run advances the three components directly, which
 * keeps the host's own stepping out of the measurement. The asserts after the allocation check
 * prove that the measured frames did real work.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Animation;

public sealed class AllocationTests
{
    sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public int Count;
        public void OnAnimationEvent(AnimationEvent e) => Count++;
    }

    [Fact]
    public void AdvancingAnimatorsEffectsAndSoundsAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Idle").AddTrigger("Hit").AddInt("LandingType").AddBool("IsFever");
        var idle = c.AddState("Idle", 0.5f, loop: true)
            .Scale(new Keyframe<Vector3>(0, Vector3.One), new Keyframe<Vector3>(0.25f, new Vector3(1.1f, 0.9f, 1)), new Keyframe<Vector3>(0.5f, Vector3.One))
            .Tint(new Keyframe<Color>(0, Color.White), new Keyframe<Color>(0.5f, Color.Gray))
            .Event(0.1f, "OnPlaySE", "se_tick");
        var hit = c.AddState("Hit", 0.2f).Rotation(new Keyframe<float>(0, 0), new Keyframe<float>(0.2f, 15));
        c.AddAnyStateTransition(hit).WhenTrigger("Hit").WhenInt("LandingType", ConditionMode.Greater, 0);
        c.AddTransition(hit, idle);

        var go = new GameObject("model");
        go.AddComponent<SpriteRenderer>();
        var listener = go.AddComponent<Listener>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        var fx = go.AddComponent<ParticleEffect>();
        fx.loop = true;
        fx.rate = 30;
        var source = go.AddComponent<AudioSource>();
        source.Clip = new AudioClip("hum", "Sounds/SE/hum", null, 0.7f);
        source.Loop = true;
        source.Play();
        host.Step();
        // Hit needs the trigger and a LandingType above 0, so 1 lets the triggers set in Run take
        // effect.
        animator.SetInteger("LandingType", 1);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Forty frames are 0.67 s: Hit plays for 0.2 s and Idle then has time to reach its
                // event at 0.1 s before the next trigger.
                if (i % 40 == 0) animator.SetTrigger("Hit");
                animator.SetBool("IsFever", i % 2 == 0);
                animator.AdvanceAnimation(1 / 60f, 1 / 60f);
                fx.AdvanceAnimation(1 / 60f, 1 / 60f);
                source.AdvanceAnimation(1 / 60f, 1 / 60f);
            }
        }
        // Two seconds of warm-up take the one-time costs, such as first calls and growing buffers,
        // out of the measured 600 frames.
        Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(listener.Count > 10);
        Assert.True(fx.ParticleCount > 0);
        Assert.True(source.IsPlaying);
        // Twelve seconds of a looping 0.7 s clip wrap many times, so the time must stay within the
        // clip, and a value other than 0 shows that it moved.
        Assert.InRange(source.Time, 0f, 0.7f);
        Assert.NotEqual(0f, source.Time);
        Assert.Empty(host.Errors);
    }
}
