/*
 * Checks the music, sound effect and haptic switches of OVAudioManager: the preferences they are
 * stored in, the mixer levels they set and the pulses sent along with sounds. Tests either set a
 * switch and read the results back, or store preferences and call Init to see them applied. One
 * test also records the mix and measures its peak, and haptic pulses are counted from the log.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Audio;

[Collection("Engine")]
public class SettingsTests : AudioTestBase
{
    [Fact]
    public void Every_setting_starts_on_and_is_written_back_at_once()
    {
        Assert.True(OVAudioManager.MusicEnabled);
        Assert.True(OVAudioManager.SoundEffectsEnabled);
        Assert.True(OVAudioManager.HapticFeedbackEnabled);
        // The fallback of -1 is returned for a missing key, so reading 1 proves that the setting
        // was really stored.
        foreach (var key in new[] { "OV_MusicEnabled", "OV_SoundEffectsEnabled", "OV_HapticFeedbackEnabled" })
            Assert.Equal(1, OVPlayerPrefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_switches_mute_only_their_own_group_and_are_stored(bool music, bool effects)
    {
        OVAudioManager.MusicEnabled = music;
        OVAudioManager.SoundEffectsEnabled = effects;

        var mixer = OVAudioManager.Mixer!;
        Assert.True(mixer.GetFloat("Music Volume", out var musicDb));
        Assert.True(mixer.GetFloat("Sound Effects Volume", out var effectsDb));
        // 0 dB leaves a group unchanged, while -80 dB scales it by 0.0001, far under the 0.05 peak
        // that counts as audible below.
        Assert.Equal(music ? 0f : -80f, musicDb);
        Assert.Equal(effects ? 0f : -80f, effectsDb);
        Assert.Equal(music ? 1 : 0, OVPlayerPrefs.GetInt("OV_MusicEnabled", -1));
        Assert.Equal(effects ? 1 : 0, OVPlayerPrefs.GetInt("OV_SoundEffectsEnabled", -1));

        // Both keep playing; only the muted one is silent in the mix.
        var path = Path.Combine(content, "mix.wav");
        OVAudioManager.PlayMusic("SongA", Bank, 0f);
        RunFor(0.05f);
        AudioCapture capture;
        using (capture = AudioEngine.CaptureToWav(path))
        {
            RunFor(0.2f);
        }
        float musicPeak = Peak(capture);
        var effect = OVAudioManager.Play("Beep", Bank)!;
        // The music is stopped so that a peak in the second recording can only come from the beep.
        OVAudioManager.StopMusic();
        using (capture = AudioEngine.CaptureToWav(path))
        {
            RunFor(0.2f);
        }
        float effectPeak = Peak(capture);

        Assert.True(effect.IsPlaying);
        Assert.Equal(music, musicPeak > 0.05f);
        Assert.Equal(effects, effectPeak > 0.05f);
    }

    static float Peak(AudioCapture capture)
    {
        float peak = 0f;
        // Samples swing both ways around zero, hence the absolute value. An empty recording gives
        // 0 and reads as silence.
        foreach (var s in capture.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Fact]
    public void Stored_settings_are_applied_when_the_manager_starts()
    {
        OVPlayerPrefs.SetBool("OV_MusicEnabled", false);
        OVPlayerPrefs.SetBool("OV_HapticFeedbackEnabled", false);
        // Init is what reads the stored values, so they have to be written before it.
        OVAudioManager.Init();

        Assert.False(OVAudioManager.MusicEnabled);
        Assert.True(OVAudioManager.SoundEffectsEnabled);
        Assert.False(OVAudioManager.HapticFeedbackEnabled);
        Assert.True(OVAudioManager.Mixer!.GetFloat("Music Volume", out var db));
        Assert.Equal(-80f, db);
    }

    [Fact]
    public void A_sound_with_a_feedback_style_sends_a_haptic_pulse_even_when_the_repeat_gap_refuses_it()
    {
        OVAudioManager.Play("Beep", Bank, minDoubleUpTime: 1f, feedbackType: 2);
        Assert.Null(OVAudioManager.Play("Beep", Bank, minDoubleUpTime: 1f, feedbackType: 2));
        new OVAudioItem(Bank, "Beep").Play(feedbackType: 0);
        OVAudioManager.Play("Beep", Bank);
        OVAudioManager.PlayDelayed("Beep", Bank, 0f);
        RunFor(0.1f);

        // The two calls with style 2 give two heavy pulses, the refused one included, and style 0
        // gives the light one. The last two plays name no style and must add nothing, so the total
        // stays at three.
        Assert.Equal(2, log.Messages.Count(m => m == "Haptic impact: Heavy"));
        Assert.Equal(1, log.Messages.Count(m => m == "Haptic impact: Light"));
        Assert.Equal(3, log.Messages.Count(m => m.StartsWith("Haptic impact", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_haptics_off_no_pulse_is_sent_and_a_missing_clip_sends_none_either()
    {
        OVAudioManager.HapticFeedbackEnabled = false;
        OVAudioManager.Play("Beep", Bank, feedbackType: 1);
        // Haptics are on again here, so only the missing clip can be the reason that the next call
        // sends no pulse.
        OVAudioManager.HapticFeedbackEnabled = true;
        OVAudioManager.Play("Ghost", Bank, feedbackType: 1);

        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Haptic impact", StringComparison.Ordinal));
    }
}
