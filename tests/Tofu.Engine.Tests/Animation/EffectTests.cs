/*
 * Checks how particle effects, the video player and the full-screen overlay run on a headless
 * host: when they end, how often they report it, and which clock they follow. Puff builds the
 * small effect that the particle tests share, and the tests then step the host past its end or
 * stop it early. Counting the callbacks shows that an end is reported once per run.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Animation;

public sealed class EffectTests
{
    sealed class StopListener : Behaviour, IParticleStoppedReceiver
    {
        public int Calls;
        public void OnParticleSystemStopped(ParticleEffect effect) => Calls++;
    }

    /// <summary>
    /// Six particles in one burst, over within 0.4 s (0.1 s duration plus 0.3 s lifetime), so a
    /// test that steps a full second is past the end.
    /// </summary>
    static ParticleEffect Puff(bool destroy = false)
    {
        var go = new GameObject("puff");
        go.Transform.Position = new Vector3(1, 2, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.burstCount = 6;
        fx.duration = 0.1f;
        fx.lifetime = 0.3f;
        fx.gravity = new Vector2(0, -10);
        fx.destroyWhenStopped = destroy;
        // Added after setup: playing on enable happened with the defaults, so start again.
        fx.Restart();
        return fx;
    }

    [Fact]
    public void EffectReportsItsEndOnceAndCanBeRestarted()
    {
        using var host = new HeadlessHost();
        var fx = Puff();
        var listener = fx.GameObject.AddComponent<StopListener>();
        int stopped = 0;
        fx.Stopped += _ => stopped++;
        // The burst is emitted by Restart itself, before any step.
        Assert.Equal(6, fx.ParticleCount);
        host.Step(3);
        // Emitted at the object, shrinking as they age.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.size < fx.startSize && Vector3.Distance(p.position, new Vector3(1, 2, 0)) < 1f));
        host.StepSeconds(1f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Equal((1, 1), (stopped, listener.Calls));

        fx.Restart();
        Assert.True(fx.IsPlaying);
        host.StepSeconds(1f);
        Assert.Equal(2, stopped);

        // Hide and show replays it; hiding reports no end of its own.
        fx.Restart();
        fx.GameObject.SetActive(false);
        Assert.Equal(2, stopped);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        host.StepSeconds(1f);
        Assert.Equal(3, stopped);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void LoopingEffectRunsUntilStoppedThenDestroysItsObject()
    {
        using var host = new HeadlessHost();
        var fx = Puff(destroy: true);
        fx.loop = true;
        fx.rate = 20;
        host.StepSeconds(2f);
        Assert.True(fx.IsPlaying);
        Assert.InRange(fx.ParticleCount, 1, fx.maxParticles);
        // Stop ends the emission but lets living particles finish. At 20 a second the youngest is
        // at most about 0.05 s old and lives 0.3 s, so the effect still plays after 0.2 s and is
        // gone after 0.7 s.
        fx.Stop();
        host.StepSeconds(0.2f);
        Assert.True(fx.IsPlaying);
        host.StepSeconds(0.5f);
        Assert.False(EngineObject.Exists(fx.GameObject));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// At time scale 0 an effect on scaled time stands still and keeps playing; on unscaled time
    /// the second that passes outlasts its 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EffectTimeFollowsItsClock(bool unscaled, bool stillPlaying)
    {
        using var host = new HeadlessHost();
        var fx = Puff();
        fx.useUnscaledTime = unscaled;
        Time.TimeScale = 0;
        host.StepSeconds(1f);
        Assert.Equal(stillPlaying, fx.IsPlaying);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        Vector3[] Run()
        {
            using var host = new HeadlessHost(seed: 7);
            var fx = Puff();
            host.Step(5);
            return fx.Particles.ToArray().Select(p => p.position).ToArray();
        }
        var a = Run();
        Assert.Equal(6, a.Length);
        Assert.Equal(a, Run());
        // Guards the comparison above: particles all at one point would be equal between runs
        // whatever the seed did.
        Assert.True(a.Distinct().Count() > 1);
    }

    [Fact]
    public void VideoReportsItsEndOnceOnRealTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("splash");
        var video = go.AddComponent<VideoPlayer>();
        video.length = 0.5f;
        // It played on being added; stopping reports no end.
        Assert.True(video.IsPlaying);
        video.Stop();
        int ends = 0;
        video.LoopPointReached += _ => ends++;
        host.Step();
        Assert.False(video.IsPlaying);
        video.Play();
        Assert.Contains(video, VideoPlayer.Playing);
        Time.TimeScale = 0;
        // Three times the video's length at time scale 0: it must end on real time, and must not
        // start over and report again.
        host.StepSeconds(1.5f);
        Assert.Equal(1, ends);
        Assert.False(video.IsPlaying);
        Assert.Empty(VideoPlayer.Playing);

        video.Play();
        video.Stop();
        host.StepSeconds(1f);
        Assert.Equal(1, ends);
        video.Play();
        // The second skip finds the video already ended and must add no report.
        video.SkipToEnd();
        video.SkipToEnd();
        host.StepSeconds(1f);
        Assert.Equal(2, ends);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OverlayHoldsOnlyThisFramesFills()
    {
        using var host = new HeadlessHost();
        float alpha = 1f;
        void Fade()
        {
            alpha -= 0.25f;
            Overlay.DrawFullScreen(Color.Black.WithAlpha(alpha));
        }
        host.Runtime.AddOverlayDrawer(Fade);
        host.Step();
        Assert.Equal(new[] { new OverlayFill(Color.Black.WithAlpha(0.75f)) }, Overlay.Fills);
        // Alpha falls by 0.25 a frame: 0.5, 0.25, then 0 in the last of these steps.
        host.Step(3);
        // Fully transparent fills are not drawn at all.
        Assert.Empty(Overlay.Fills);
        host.Runtime.RemoveOverlayDrawer(Fade);
        // If the drawer still ran, this would leave a visible fill of 1.75, so the empty list
        // proves the removal.
        alpha = 2f;
        host.Step();
        Assert.Empty(Overlay.Fills);
        Assert.Empty(host.Errors);
    }
}
