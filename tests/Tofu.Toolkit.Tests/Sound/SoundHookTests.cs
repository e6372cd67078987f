/*
 * Checks that the sound hooks on buttons, toggles, sliders, animation events and timed lists reach
 * the sound manager of a SoundRig. The tests attach hook components to game objects, step the
 * headless host, trigger the hooks and then read the names in seSourceList and the size of
 * voiceSourceList. Sounds stay in those lists while they play, so StopSE separates one group of
 * checks from the next; it leaves voices running.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Sound;

public sealed class SoundHookTests
{
    /// <summary>
    /// Keeps list order and duplicates, so the asserts cover which sounds play, how many copies
    /// there are and in what order they were added.
    /// </summary>
    static List<string> Names(SoundManager s)
    {
        var names = new List<string>();
        foreach (var e in s.seSourceList) names.Add(e.name);
        return names;
    }

    [Fact]
    public void Buttons_toggles_sliders_and_animation_events_play_their_sounds()
    {
        using var rig = new SoundRig();
        rig.Clip("SE/click", 0.1f);
        rig.Clip("SE/pop", 0.1f);
        var s = rig.sound;

        var buttonObject = new GameObject("Button");
        var button = buttonObject.AddComponent<Button>();
        var onButton = buttonObject.AddComponent<ButtonEventReceiver>();
        onButton.clickSE = "click";
        onButton.seList = new[] { "pop" };
        onButton.voiceList = new[] { "hello" };
        var toggleObject = new GameObject("Toggle");
        var toggle = toggleObject.AddComponent<Toggle>();
        toggleObject.AddComponent<ToggleEventReceiver>().clickSE = "click";
        var sliderObject = new GameObject("Slider");
        var slider = sliderObject.AddComponent<Slider>();
        var onSlider = sliderObject.AddComponent<SliderEventReceiver>();
        onSlider.clickSE = "click";
        onSlider.maxCount = 2;
        var model = new GameObject("Model").AddComponent<AnimationEventReceiver>();
        model.randomSEGroups = new[] { new[] { "pop" } };
        // A screen that clears its controls' listeners when it is created keeps the hooks.
        slider.onValueChanged.RemoveAllListeners();
        // The hooks get one frame after the slider's listeners were cleared and before the first
        // input; the slider clicks asserted below depend on them surviving that.
        rig.host.Step();

        button.Click();
        // One click plays the seList entry before clickSE.
        Assert.Equal(new[] { "pop", "click" }, Names(s));
        Assert.Single(s.voiceSourceList);
        s.StopSE();

        // Toggles start on: turning off is silent, turning on clicks.
        toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.Equal(new[] { "click" }, Names(s));
        s.StopSE();

        slider.Value = 0.2f;
        slider.Value = 0.4f;
        // The third change meets maxCount 2, so no third copy is added.
        slider.Value = 0.6f;
        Assert.Equal(new[] { "click", "click" }, Names(s));
        s.StopSE();

        model.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlaySEEvent, "pop"));
        // Group 0 holds only "pop", which fixes the random choice. Group 3 does not exist and must
        // play nothing, without a warning.
        model.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayRandomSEEvent, intParameter: 0));
        model.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayRandomSEEvent, intParameter: 3));
        model.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlaySEVolumeEvent, "click", floatParameter: 0.25f));
        model.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayVoiceEvent, "hello"));
        model.OnAnimationEvent(new AnimationEvent(0f, "SomethingElse", "click"));
        Assert.Equal(new[] { "pop", "pop", "click" }, Names(s));
        Assert.Equal(0.25f, s.seSourceList[2].source!.Volume, 3);
        // The button's voice is still listed because no frame has run since the click; the voice
        // event adds the second.
        Assert.Equal(2, s.voiceSourceList.Count);
        Assert.Empty(rig.host.Warnings);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_timed_effect_list_plays_after_its_delay_at_every_interval_each_time_it_is_enabled()
    {
        using var rig = new SoundRig();
        rig.Clip("SE/tick", 10f);
        var go = new GameObject("Timed");
        // Inactive while the list is filled, so the delays run from SetActive(true).
        go.SetActive(false);
        var timed = go.AddComponent<PlaySE>();
        // Ticks fall at 2, 3 and 4 s: the first comes one interval after the delay, and time 3
        // with interval 1 gives three. The clip lasts 10 s, so copies pile up and the count shows
        // how many have started.
        timed.seInfoList.Add(new SEInfo { delay = 1f, time = 3f, interval = 1f, filename = "tick" });
        // Without an interval it plays once, at 0.5 s; being 0.5 s long, it is gone by the 1.9 s
        // sample.
        timed.seInfoList.Add(new SEInfo { delay = 0.5f, filename = "short" });
        rig.host.Step();
        go.SetActive(true);

        var counts = new List<(int ticks, int shorts)>();
        foreach (float until in new[] { 0.45f, 0.55f, 1.9f, 2.1f, 3.1f, 4.1f, 6f })
        {
            // The array holds absolute times but StepSeconds takes a length, so the previous
            // sample is subtracted: 2.1 − 1.9 steps 0.2 s.
            rig.host.StepSeconds(until - (counts.Count == 0 ? 0f : Previous(until)));
            counts.Add((Count(rig.sound, "tick"), Count(rig.sound, "short")));
        }
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 0), (1, 0), (2, 0), (3, 0), (3, 0) }, counts);

        // Enabled again: the list starts over.
        go.SetActive(false);
        rig.sound.StopSE();
        go.SetActive(true);
        rig.host.StepSeconds(2.1f);
        Assert.Equal(1, Count(rig.sound, "tick"));
        rig.AssertNoErrors();

        static float Previous(float until) => until switch
        {
            0.55f => 0.45f, 1.9f => 0.55f, 2.1f => 1.9f, 3.1f => 2.1f, 4.1f => 3.1f, _ => 4.1f,
        };
    }

    static int Count(SoundManager s, string name)
    {
        int n = 0;
        foreach (var e in s.seSourceList) if (e.name == name) n++;
        return n;
    }
}
