/*
 * Pins down the behaviour of SoundManager: copy limits, end callbacks, missing files, fades, music
 * changes, stored settings and the pause when the application goes to the background. The tests
 * run a SoundRig, whose silent clips have known lengths, advance time with Step or StepSeconds,
 * and compare the manager's source lists, volumes and warnings with worked values. Most time
 * checks sit a little before or after the expected moment, because time advances in whole frames.
 * Volumes sampled during a fade go through Near, while settled ones are compared to three
 * decimals.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>
    /// The tolerance of 0.01 absorbs the frame or so by which a sample taken during a fade can miss
    /// its exact time.
    /// </summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    /// <summary>
    /// Counts the listed entries of one clip; ended sounds leave the list, so this is the number of
    /// copies still playing.
    /// </summary>
    static int Sounding(SoundManager s, string name)
    {
        int n = 0;
        foreach (var e in s.seSourceList) if (e.name == name) n++;
        return n;
    }

    /// <summary>
    /// A limit of zero or below means no limit. With limit 2 and three requests, the third restarts
    /// the first copy; with limit 2 and two requests, nothing restarts.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, true)]
    [InlineData(2, 2, 2, false)]
    [InlineData(1, 2, 1, true)]
    [InlineData(0, 4, 4, false)]
    [InlineData(-1, 3, 3, false)]
    public void Copies_of_a_clip_stay_within_the_limit_and_the_oldest_starts_again(int maxCount, int requests, int sounding, bool oldestRestarted)
    {
        using var rig = new SoundRig();
        rig.host.Step();
        int firstEnded = 0;
        rig.sound.PlaySE(rig.sound.LoadAudioClip("long", SoundType.SE), () => firstEnded++, maxCount);
        var first = rig.sound.seSourceList[0].source!;
        rig.host.StepSeconds(0.5f);
        // The first copy must be well past its start, or the later check for a time under 0.01
        // could not tell a restart from a fresh sound.
        Assert.InRange(first.Time, 0.45f, 0.55f);

        int laterEnded = 0;
        for (int i = 1; i < requests; i++) rig.sound.PlaySE(rig.sound.LoadAudioClip("long", SoundType.SE), () => laterEnded++, maxCount);
        Assert.Equal(sounding, Sounding(rig.sound, "long"));
        // A restart keeps the same source in the same slot, so the oldest copy stays at index 0.
        Assert.Same(first, rig.sound.seSourceList[0].source);
        Assert.Equal(oldestRestarted, first.Time < 0.01f);
        // Another clip has its own count.
        rig.sound.PlaySE("short", maxCount);
        Assert.Equal(1, Sounding(rig.sound, "short"));

        // The clip lasts 2 s, so 3 s outlasts even a copy that was restarted just now.
        rig.host.StepSeconds(3f);
        Assert.Empty(rig.sound.seSourceList);
        // The first callback survives a restart and still runs once, when the restarted copy ends.
        Assert.Equal(1, firstEnded);
        // A request that restarted the oldest copy does not bring its own callback.
        Assert.Equal(sounding - 1, laterEnded);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Sounds_tell_their_end_once_and_lend_their_sources_to_the_next()
    {
        using var rig = new SoundRig();
        rig.host.Step();
        int ended = 0, voiceEnded = 0;
        rig.sound.PlaySE("short", () => ended++);
        // The clip lasts 0.5 s: at 0.4 s it still sounds, and at 0.6 s it has ended and left the
        // list.
        rig.host.StepSeconds(0.4f);
        Assert.Equal(0, ended);
        Assert.Single(rig.sound.seSourceList);
        rig.host.StepSeconds(0.2f);
        Assert.Equal(1, ended);
        Assert.Empty(rig.sound.seSourceList);

        rig.sound.PlayVoice("hello", () => voiceEnded++);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(1, voiceEnded);
        Assert.Empty(rig.sound.voiceSourceList);

        // Stopped sounds are forgotten without their callbacks.
        rig.sound.PlaySE("short", () => ended++);
        rig.sound.PlayVoice("hello", () => voiceEnded++);
        rig.sound.StopSE();
        rig.sound.StopVoice();
        rig.host.StepSeconds(1f);
        Assert.Equal((1, 1), (ended, voiceEnded));

        // A round's worth of effects plays on the sources the manager already has.
        var sources = new List<AudioSource>();
        rig.sound.GameObject.GetComponents(sources);
        // The sounds played above have already made sources, and this count is the most the loop
        // below may use.
        int before = sources.Count;
        for (int i = 0; i < 40; i++)
        {
            rig.sound.PlaySE("short");
            rig.sound.PlaySE("long", 2);
            rig.host.Step(10);
        }
        // Emptied so that the second count cannot include sources from the first.
        sources.Clear();
        rig.sound.GameObject.GetComponents(sources);
        Assert.Equal(before, sources.Count);

        // A callback that stops every sound does not trip the sweep.
        rig.sound.PlaySE("short", rig.sound.StopSE);
        rig.sound.PlaySE("short");
        rig.sound.PlaySE("long");
        rig.host.StepSeconds(0.6f);
        Assert.Empty(rig.sound.seSourceList);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_missing_sound_is_named_once_and_stays_silent()
    {
        using var rig = new SoundRig();
        rig.host.Step();
        int ended = 0, voiceEnded = 0;
        for (int i = 0; i < 3; i++)
        {
            rig.sound.PlaySE("nothing_here", () => ended++);
            rig.sound.PlayVoice("nothing_here", () => voiceEnded++);
        }
        // The looped request shares the effect path, so it adds no warning of its own: seven
        // failed effect and voice requests and one track give three warnings, one per path.
        Assert.Null(rig.sound.PlaySELoop("nothing_here"));
        rig.sound.PlayBGM("no_track");
        rig.host.Step();

        // Effects play nothing and never call back; voices call back at once.
        Assert.Equal((0, 3), (ended, voiceEnded));
        Assert.Empty(rig.sound.seSourceList);
        Assert.Empty(rig.sound.seLoopSourceDic);
        Assert.Null(rig.sound.bgmSource!.Clip);
        Assert.False(rig.sound.bgmSource.IsPlaying);
        var warnings = rig.host.Warnings;
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Sounds/SE/nothing_here"));
        Assert.Contains(warnings, w => w.Contains("Sounds/Voice/nothing_here"));
        Assert.Contains(warnings, w => w.Contains("Sounds/BGM/no_track"));

        // A file that turns up later in the run is not looked for again.
        rig.Clip("SE/nothing_here", 0.5f);
        rig.sound.PlaySE("nothing_here");
        Assert.Empty(rig.sound.seSourceList);
        // Music goes on with the next track that exists.
        rig.sound.PlayBGM("main");
        Assert.True(rig.sound.bgmSource.IsPlaying);
        rig.AssertNoErrors();
    }

    /// <summary>
    /// Scale 0 freezes game time; the fades must give the same numbers as at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Fades_run_on_real_frame_time_and_leave_the_stored_volumes_alone(float timeScale)
    {
        using var rig = new SoundRig();
        var s = rig.sound;
        rig.host.Step();
        s.ChangeVolumeBGM(0.8f);
        s.ChangeVolumeSE(0.6f);
        s.ChangeVolumeVoice(0.5f);
        // A source's volume is the stored volume times the requested one: 0.8 × 0.5 = 0.4 for the
        // music, 0.6 × 0.5 = 0.3 for the effect and 0.6 × 1 = 0.6 for the loop.
        s.PlayBGM("main", 0.5f);
        s.PlaySE("long", 0, 0.5f);
        var loop = s.PlaySELoop("short", 1f)!;
        s.PlayVoice("hello");
        var bgm = s.bgmSource!;
        var effect = s.seSourceList[0].source!;
        var voice = s.voiceSourceList[0].source!;
        Time.TimeScale = timeScale;

        int done = 0;
        s.FadeOut(1f, () => done++);
        // Starting a fade-out changes nothing until a frame has run.
        Assert.Equal(0.4f, bgm.Volume, 3);
        Assert.Equal(0.3f, effect.Volume, 3);
        rig.host.StepSeconds(0.2f);
        // Eased: p = 0.2 leaves 1 − 0.04 of the volume.
        Near(0.4f * 0.96f, bgm.Volume);
        Near(0.5f * 0.96f, voice.Volume);
        rig.host.StepSeconds(0.3f);
        // Half a second in, p = 0.5 and 1 − 0.25 leaves three quarters.
        Near(0.3f * 0.75f, effect.Volume);
        Near(0.6f * 0.75f, loop.Volume);
        Assert.Equal(0, done);
        rig.host.StepSeconds(0.55f);
        Assert.Equal(1, done);
        // The voice is left out because its 0.4 s clip ended during the fade.
        Assert.Equal((0f, 0f, 0f), (bgm.Volume, effect.Volume, loop.Volume));
        Assert.Equal((0.8f, 0.6f, 0.5f), (s.GetVolume(SoundType.BGM), s.GetVolume(SoundType.SE), s.GetVolume(SoundType.Voice)));

        s.FadeIn(1f, () => done++);
        Assert.Equal(0f, bgm.Volume);
        rig.host.StepSeconds(0.5f);
        // Fading in follows p squared, so halfway the volume is 0.25 of its target and not 0.5.
        Near(0.4f * 0.25f, bgm.Volume);
        rig.host.StepSeconds(0.55f);
        Assert.Equal(2, done);
        // The one-shot effect is not checked again: its 2 s clip is over after some 2.1 s of
        // fading. The music and the loop return to their own targets, not to a common one.
        Assert.Equal(0.4f, bgm.Volume, 3);
        Assert.Equal(0.6f, loop.Volume, 3);
        Assert.False(s.IsFading);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_screen_change_cross_fades_to_its_track_and_a_later_fade_still_changes_the_track()
    {
        using var rig = new SoundRig();
        var s = rig.sound;
        rig.host.Step();
        // No music yet: the first track starts at once, at full volume.
        s.ChangeFadeBGM("main", 1f);
        var bgm = s.bgmSource!;
        Assert.Equal(("main", 1f), (bgm.Clip!.Name, bgm.Volume));

        s.ChangeFadeBGM("gacha", 1f, 1f, false);
        rig.host.StepSeconds(0.25f);
        Assert.Equal("main", bgm.Clip!.Name);
        // The values fit a fade-out and a fade-in of 0.5 s each: at 0.25 s p = 0.5, and 1 − 0.25
        // leaves 0.75. The clip is swapped between them, near 0.5 s.
        Near(0.75f, bgm.Volume);
        rig.host.StepSeconds(0.3f);
        Assert.Equal("gacha", bgm.Clip!.Name);
        Assert.True(bgm.Loop);
        Assert.True(bgm.Volume < 0.5f);
        rig.host.StepSeconds(0.5f);
        Assert.Equal(1f, bgm.Volume, 3);
        Assert.Equal("gacha", s.bgmFilePath);

        // Back to the screen before while its music still fades out: the playing track returns.
        s.ChangeFadeBGM("main", 1f);
        // At 0.2 s the swap has not happened yet, so "gacha" is still the clip when it is asked
        // for again.
        rig.host.StepSeconds(0.2f);
        s.ChangeFadeBGM("gacha", 1f);
        rig.host.StepSeconds(1f);
        Assert.Equal(("gacha", 1f), (bgm.Clip!.Name, bgm.Volume));

        // Another fade taking over from a cross-fade still lands on the new track.
        s.ChangeFadeBGM("main", 1f);
        rig.host.StepSeconds(0.1f);
        s.FadeIn(0.5f, ActionExtensions.EmptyAction);
        // Checked without stepping a frame: the fade that takes over must put in the pending track
        // at once, or "main" would be lost with the cancelled cross-fade.
        Assert.Equal("main", bgm.Clip!.Name);
        rig.host.StepSeconds(0.6f);
        Assert.Equal(1f, bgm.Volume, 3);

        // Fading everything out ends in silence.
        s.StopAllFade(0.5f);
        rig.host.StepSeconds(0.6f);
        Assert.Equal("", s.bgmFilePath);
        Assert.False(bgm.IsPlaying);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Music_requests_and_music_volume_follow_their_rules()
    {
        using var rig = new SoundRig();
        var s = rig.sound;
        rig.host.Step();
        s.PlayBGM("main_remix");
        var bgm = s.bgmSource!;
        // The playing path contains the one asked for: the track goes on.
        s.PlayBGM("main");
        // An empty path is ignored as well; it does not stop the music.
        s.PlayBGM("");
        Assert.Equal("main_remix", bgm.Clip!.Name);

        // Volume zero mutes the source, and a volume above zero lifts the mute, even though the
        // music switch was turned off in between.
        s.ChangeVolumeBGM(0f);
        Assert.True(bgm.Mute);
        s.EnabledSound(SoundType.BGM, false);
        s.ChangeVolumeBGM(0.5f);
        Assert.False(bgm.Mute);
        Assert.Equal(0.5f, bgm.Volume, 3);

        rig.host.StepSeconds(1f);
        s.PauseTimeBGM();
        float at = bgm.Time;
        rig.host.StepSeconds(1f);
        s.UnPauseTimeBGM();
        Assert.True(bgm.IsPlaying);
        // A second passes while paused, yet the position must not move.
        Assert.Equal(at, bgm.Time, 3);
        s.ReplayBGM();
        Assert.Equal(0f, bgm.Time);
        s.StopBGM();
        Assert.Equal(("", null), (s.bgmFilePath, bgm.Clip));

        // Effects switched off mute the sounding one-shots, not the running loops; new loops start muted.
        s.EnabledSound(SoundType.SE, true);
        var loop = s.PlaySELoop("long")!;
        // Loops are held by name: asking for a running one returns its source and starts no second
        // copy.
        Assert.Same(loop, s.PlaySELoop("long"));
        s.PlaySE("long");
        s.SaveEnabledSE(false);
        Assert.True(s.seSourceList[0].source!.Mute);
        Assert.False(loop.Mute);
        Assert.True(s.PlaySELoop("short")!.Mute);
        s.StopSELoop("long");
        Assert.False(loop.IsPlaying);
        // Stopping a loop also removes its entry, which leaves only the one for "short".
        Assert.Single(s.seLoopSourceDic);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Volumes_and_switches_are_kept_in_the_settings_file_and_come_back_next_run()
    {
        using var rig = new SoundRig();
        var s = rig.sound;
        Assert.Equal((true, true, true), (s.IsEnabled(SoundType.BGM), s.IsEnabled(SoundType.SE), s.IsEnabled(SoundType.Voice)));
        Assert.Equal((1f, 1f, 1f), (s.GetVolume(SoundType.BGM), s.GetVolume(SoundType.SE), s.GetVolume(SoundType.Voice)));

        s.SaveVolumeSE(0.3f);
        // SaveVolumeBGM without an argument stores the current volume, so the change has to come
        // first; the SE and Voice calls set and store in one step.
        s.ChangeVolumeBGM(0.6f);
        s.SaveVolumeBGM();
        s.SaveVolumeVoice(0.2f);
        s.SaveEnabledBGM(false);
        s.SaveEnabledSE(false);
        // Changed but not saved: gone next run.
        s.ChangeVolumeVoice(0.9f);
        s.EnabledSound(SoundType.Voice, false);
        var text = File.ReadAllText(KorvuStorageManager.GetFilePath(KorvuStorageFilename.Settings_Data));
        foreach (var tag in new[] { "VolumeSE", "VolumeBGM", "VolumeVoice", "EnabledBGM", "EnabledSE" }) Assert.Contains($"\"tag\":\"{tag}\"", text);
        // EnabledSound changes only the running state. With no entry in the file, the voice switch
        // comes back as its default, true.
        Assert.DoesNotContain("EnabledVoice", text);

        rig.Restart();
        s = rig.sound;
        Assert.Equal((0.6f, 0.3f, 0.2f), (s.GetVolume(SoundType.BGM), s.GetVolume(SoundType.SE), s.GetVolume(SoundType.Voice)));
        Assert.Equal((false, false, true), (s.IsEnabled(SoundType.BGM), s.IsEnabled(SoundType.SE), s.IsEnabled(SoundType.Voice)));
        rig.host.Step();
        s.PlayBGM("main");
        s.PlaySE("short", 0, 0.5f);
        Assert.True(s.bgmSource!.Mute);
        Assert.Equal(0.6f, s.bgmSource.Volume, 3);
        Assert.True(s.seSourceList[0].source!.Mute);
        // The restored volume scales new sounds too: 0.3 × 0.5 = 0.15.
        Assert.Equal(0.15f, s.seSourceList[0].source!.Volume, 3);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_damaged_setting_falls_back_with_a_warning_and_a_failed_save_loses_nothing()
    {
        using var rig = new SoundRig();
        // Three kinds of damage: text where a number belongs, a number where a switch belongs, and
        // a volume of 4, above the accepted range. The intact voice volume shows that one bad
        // entry does not spoil the others.
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "VolumeSE", "loud");
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "EnabledBGM", 7);
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "VolumeBGM", 4f);
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "VolumeVoice", 0.4f);
        rig.Restart();
        var s = rig.sound;
        Assert.Equal((1f, 1f, 0.4f), (s.GetVolume(SoundType.BGM), s.GetVolume(SoundType.SE), s.GetVolume(SoundType.Voice)));
        Assert.True(s.IsEnabled(SoundType.BGM));
        var warnings = rig.host.Warnings;
        Assert.Equal(3, warnings.Count);
        foreach (var tag in new[] { "VolumeSE", "EnabledBGM", "VolumeBGM" }) Assert.Contains(warnings, w => w.Contains(tag));

        var file = KorvuStorageManager.GetFilePath(KorvuStorageFilename.Settings_Data);
        var before = File.ReadAllText(file);
        // The hook makes file writes fail. It is static, so it must be cleared in the finally
        // block or it would break the tests that follow.
        AtomicFile.FaultHook = (_, _) => throw new IOException("No space left on device");
        try
        {
            s.SaveVolumeVoice(0.7f);
            s.SaveEnabledSE(false);
        }
        finally
        {
            AtomicFile.FaultHook = null;
        }
        // The run goes on with the new values; the file keeps what it had.
        Assert.Equal(0.7f, s.GetVolume(SoundType.Voice));
        Assert.False(s.IsEnabled(SoundType.SE));
        Assert.Equal(before, File.ReadAllText(file));
        // The three warnings from loading, plus one for each of the two failed saves.
        Assert.Equal(5, rig.host.Warnings.Count);
        Assert.Contains(rig.host.Warnings, w => w.Contains("VolumeVoice") && w.Contains("could not be saved"));
        rig.AssertNoErrors();
    }

    [Fact]
    public void Music_waits_in_the_background_and_comes_back_with_a_fade_twenty_frames_after_the_return()
    {
        using var rig = new SoundRig();
        var s = rig.sound;
        rig.host.Step();
        s.PlayBGM("main", 0.5f);
        rig.host.StepSeconds(0.5f);
        var bgm = s.bgmSource!;
        float at = bgm.Time;

        rig.host.Runtime.SetApplicationPaused(true);
        Assert.True(bgm.IsPaused);
        Assert.Equal(0f, bgm.Volume);
        Assert.True(s.isPausing);
        rig.host.Runtime.SetApplicationPaused(false);

        int voices = 0, effects = 0;
        // Runs one frame short of the wait, requesting sounds after each frame, so the step after
        // the loop is the one that ends the wait.
        for (int frame = 1; frame < SoundManager.ResumeWaitFrames; frame++)
        {
            rig.host.Step();
            s.PlaySE("short", () => effects++);
            s.PlayVoice("hello", () => voices++);
        }
        // Refused while the game settles: effects are dropped, voices call back at once.
        Assert.Empty(s.seSourceList);
        Assert.Empty(s.voiceSourceList);
        Assert.Equal((0, SoundManager.ResumeWaitFrames - 1), (effects, voices));
        Assert.True(bgm.IsPaused);
        Assert.Equal(at, bgm.Time, 3);

        rig.host.Step();
        Assert.False(s.isPausing);
        Assert.True(bgm.IsPlaying);
        // The music restarts near silence and climbs to its requested 0.5 within a second; halfway
        // the squared curve gives 0.5 × 0.25.
        Assert.True(bgm.Volume < 0.01f);
        rig.host.StepSeconds(0.5f);
        Near(0.5f * 0.25f, bgm.Volume);
        rig.host.StepSeconds(0.55f);
        Assert.Equal(0.5f, bgm.Volume, 3);
        s.PlaySE("short");
        Assert.Single(s.seSourceList);
        rig.AssertNoErrors();
    }

    [Fact]
    public void Without_music_the_background_holds_nothing_back()
    {
        using var rig = new SoundRig();
        rig.host.Step();
        rig.host.Runtime.SetApplicationPaused(true);
        rig.host.Runtime.SetApplicationPaused(false);
        // No frame runs between the return and this request, so any waiting period would make it
        // fail.
        rig.sound.PlaySE("short");
        Assert.Single(rig.sound.seSourceList);
        Assert.False(rig.sound.isPausing);
    }
}
