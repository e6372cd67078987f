/*
 * Plays the title, a round, the other screens and a dialog on the headless host and checks which
 * effects and music sound. Ears gathers the names of effects as frames pass; a test acts, then
 * searches that list, clearing it where an earlier sound could pass for a later one. Music is read
 * directly from the sound manager's source. The last test turns from what is heard to what it
 * costs, counting the bytes allocated while sounds play.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Sound;

/// <summary>The game's sounds as a player hears them: the title's music, the round's effects, the screens' tracks.</summary>
public class RoundSoundTests
{
    /// <summary>Every effect that sounds in a frame, by name, gathered while the test plays.</summary>
    sealed class Ears : IDisposable
    {
        readonly Runtime runtime;
        /// <summary>
        /// The delegate given to the event, kept so that Dispose can take it off again.
        /// </summary>
        readonly Action listen;
        /// <summary>
        /// Names in the order heard, repeats included.
        /// </summary>
        public readonly List<string> heard = new();

        public Ears(Runtime runtime)
        {
            this.runtime = runtime;
            listen = Listen;
            runtime.InputRead += listen;
        }

        void Listen()
        {
            var sound = SoundManager.Instance!;
            foreach (var e in sound.seSourceList)
                // Heard once: a sound's clock first moves in the frame after the one that started it.
                if (e.source is { } s && s.Time == 0f) heard.Add(e.name);
        }

        /// <summary>
        /// Ends the listening. The tests declare their Ears after the host or fixture, so it is
        /// disposed first, while the runtime is still there.
        /// </summary>
        public void Dispose() => runtime.InputRead -= listen;
    }

    /// <summary>
    /// Looks for the word "Sound" with its capital; other warnings do not fail the test.
    /// </summary>
    static void AssertNoSoundWarnings(HeadlessHost host) =>
        Assert.DoesNotContain(host.Warnings, w => w.Contains("Sound", StringComparison.Ordinal));

    [Fact]
    public void The_round_sounds_its_clicks_jumps_landings_rising_combos_and_hits()
    {
        using var f = RoundFixture.AtTitle();
        var sound = SoundManager.Instance!;
        Assert.Equal(GameSounds.MainMusic, sound.bgmSource!.Clip!.Name);
        Assert.True(sound.bgmSource.IsPlaying);

        // Must listen before the round begins, or the click of the button would be missed.
        using var ears = new Ears(f.host.Runtime);
        f.BeginRound();
        Assert.Contains(GameSounds.Button, ears.heard);

        ears.heard.Clear();
        f.LandJust();
        Assert.Contains(GameSounds.Jump, ears.heard);
        Assert.Contains("combo_01", ears.heard);
        // Three centred landings in a row climb from the first chime to the third.
        f.LandJust();
        f.LandJust();
        Assert.Contains("combo_02", ears.heard);
        Assert.Contains("combo_03", ears.heard);

        // Met early, off the centre: a plain landing, and the combo starts again.
        ears.heard.Clear();
        f.Send();
        f.JumpOntoNext(lead: -0.1f);
        Assert.Contains(GameSounds.Landing, ears.heard);
        Assert.DoesNotContain(ears.heard, n => n.StartsWith("combo_", StringComparison.Ordinal));

        // A block from the side ends the round with a bump.
        ears.heard.Clear();
        f.Send(speed: 8f);
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Result, 600), "the block never hit her");
        // The state can change before the listener has had its turn, so a few more frames pass
        // before the bump is looked for.
        f.host.Step(5);
        Assert.Contains(GameSounds.Hit, ears.heard);
        f.AssertNoErrors();
        AssertNoSoundWarnings(f.host);
    }

    [Fact]
    public void Each_screen_cross_fades_to_its_own_music_and_the_title_takes_its_track_back()
    {
        using var host = GameHost.StartAtMain();
        GameHost.OpenACampaign(host);
        var sound = SoundManager.Instance!;
        // The main scene comes last, so its track has to return after four others have taken its
        // place.
        foreach (var scene in new[] { GameScenes.Gacha, GameScenes.Mission, GameScenes.Apartment, GameScenes.Campaign, GameScenes.Main })
        {
            GameHost.Transitions.LoadScene(scene);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == scene.SceneName(), 600), scene + " never opened");
            // Time for the cross-fade to finish; the full volume checked below would not hold in
            // the middle of it.
            host.StepSeconds(1.5f);
            Assert.Equal(GameSounds.MusicOf(scene), sound.bgmSource!.Clip!.Name);
            Assert.True(sound.bgmSource.IsPlaying);
            Assert.True(sound.bgmSource.Loop);
            Assert.Equal(1f, sound.bgmSource.Volume, 3);
        }
        Assert.Empty(host.Errors);
        AssertNoSoundWarnings(host);
    }

    [Fact]
    public void Dialogs_pop_in_and_out_with_a_sound()
    {
        using var f = RoundFixture.AtTitle();
        var host = f.host;
        using var ears = new Ears(host.Runtime);
        GameHost.TapOn(host, "SettingsButton");
        host.StepSeconds(0.5f);
        Assert.Contains(GameSounds.DialogOpen, ears.heard);
        GameHost.PressBack(host);
        Assert.Contains(GameSounds.DialogClose, ears.heard);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Sounds_played_through_a_round_allocate_nothing_per_frame()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var spawner = f.Spawner;
        var body = f.Girl._rigidbody!;
        // Her body stays out of the simulation while the stack is built, so the fast blocks cannot
        // hit her and end the round.
        body.Simulated = false;
        for (int i = 0; i < 40; i++)
        {
            // Each block gets one very fast frame and is then landed by a direct call, which
            // builds a stack of 40 without playing 40 jumps.
            f.Send(speed: 5000f);
            f.host.Step();
            spawner.LandingTofu();
        }
        // She took no part in those landings, so her position, the last landed height and the
        // camera are all brought to the top of the stack by hand before physics takes her back.
        f.Girl.Transform.Position = new Vector3(0f, spawner.TotalTofuSize, 0f);
        body.Simulated = true;
        f.Game.lastLandedHeight = spawner.TotalTofuSize;
        f.Game.cameraPivot!.Climb(spawner.TotalTofuSize, 0.2f);
        // At this speed the block moves about 0.001 units a second, so it stays away and the round
        // goes on through all 780 frames.
        f.Send(speed: 0.001f, side: SpawnPositionType.Right);

        var sound = SoundManager.Instance!;
        int frame = 0;
        // The chime number wraps after twelve: frame 66 asks for number 11 and frame 72 for number
        // 0 again.
        void PlayFrame()
        {
            // A busy round: a combo chime every few frames, jumps, landings, a limited coin sound.
            if (frame % 6 == 0) GameSounds.PlaySE(GameManager.ComboSoundName(frame / 6 % 12));
            if (frame % 20 == 0) GameSounds.PlaySE(GameSounds.Jump);
            if (frame % 20 == 10) GameSounds.PlaySE(GameSounds.Landing);
            if (frame % 4 == 0) sound.PlaySE(GameSounds.ScoreLine, 2);
            frame++;
            f.host.Step();
        }
        // Long enough for every pool to reach its size.
        for (int i = 0; i < 600; i++) PlayFrame();
        // Had the round ended during the warm-up, the frames measured next would not be those of a
        // round.
        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.NotEmpty(sound.seSourceList);

        // The counter covers this thread only. Taken after the warm-up, it leaves out what the
        // pools allocated while growing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++) PlayFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Exactly zero over 180 frames: a single small object in one of them fails the test.
        Assert.Equal(0, allocated);
        Assert.True(sound.bgmSource!.IsPlaying);
        f.AssertNoErrors();
    }
}
