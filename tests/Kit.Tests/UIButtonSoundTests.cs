/*
 * Checks that controls bound through UIButtons.Bind play the button sound first and run their
 * action second, by having each action log how many sounds a recording audio output holds at that
 * moment.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class UIButtonSoundTests
{
    [Fact]
    public void Bound_buttons_and_toggles_play_the_button_sound_before_their_action()
    {
        var output = new RecordingAudioOutput();
        using var rig = new ScreenRig(r =>
        {
            r.World.Services.Set<IAudioOutput>(output);
            var go = new GameObject("Sound");
            var manager = go.AddComponent<SoundManager>();
            manager.AudioSource = go.AddComponent<AudioSource>();
            manager.SoundSettings = new SoundSettings { Li_SoundEffects = [new() { s_SoundEffectName = "Button", Audio_Clip = AudioClip.Click("click") }] };
        });
        var log = new List<string>();
        var button = new GameObject("B").AddComponent<UIButton>();
        // The count is read when the action runs, not when it is bound, so a sound played after
        // the action would show up as 0 here.
        UIButtons.Bind(button, () => log.Add($"action after {output.Played.Count} sound(s)"));
        var toggle = new GameObject("T").AddComponent<UIToggle>();
        UIButtons.Bind(toggle, on => log.Add($"toggle {on} after {output.Played.Count} sound(s)"));

        button.Click();
        toggle.IsOn = false;
        // The toggle reports 2 because the button's sound is still in the same recording.
        Assert.Equal(["action after 1 sound(s)", "toggle False after 2 sound(s)"], log);
        Assert.All(output.Played, p => Assert.Equal("click", p.Clip.Name));
    }
}
