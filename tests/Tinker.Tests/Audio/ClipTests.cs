/*
 * Checks where clip samples come from: WAV bytes, WAV files and the synthesiser. The WAV tests
 * write data with WavFile or ToWav, read it back through AudioClip and compare samples, length and
 * logged errors. The synthesiser tests call Synthesizer.Render and measure the returned array by
 * its length, peaks and zero crossings. No sound is mixed here, and the base class resets the
 * engine before each test. Expected lengths rest on the engine rate of 44100 frames a second, with
 * stereo samples interleaved.
 */
namespace Tinker.Tests.Audio;

[Collection("Engine")]
public class ClipTests : AudioFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clip_survives_a_WAV_round_trip_within_one_step_of_16_bits(int channels)
    {
        // The array holds 2000 frames for each channel, and the peak of 0.9 stays clear of full
        // scale.
        var samples = Enumerable.Range(0, 2000 * channels).Select(i => MathF.Sin(i * 0.01f) * 0.9f).ToArray();
        var clip = AudioClip.Create("wave", samples, channels);

        var back = AudioClip.FromWav(clip.ToWav(), "back");

        Assert.NotNull(back);
        Assert.Equal(channels, back.Channels);
        // Frames counts one sample per channel, so stereo also gives 2000 although its array holds
        // 4000 values.
        Assert.Equal(2000, back.Frames);
        // The tolerance leaves room for rounding to 16 bits, where one step is about 1/32768.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Data![i], 1f / 16000f);
    }

    [Fact]
    public void A_WAV_at_another_rate_is_resampled_to_the_engine_rate()
    {
        var half = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var bytes = WavFile.Write(half, 1, 22050);
        var clip = AudioClip.FromWav(bytes, "slow")!;
        // Going from 22050 to 44100 doubles the frames, while the length in seconds stays the
        // same.
        Assert.Equal(2000, clip.Frames);
        Assert.Equal(1000f / 22050f, clip.Length, 4);
        // Output frame 1000 falls on input frame 500, which holds 0.5. Output frame 1 lies between
        // the inputs 0 and 0.001 and must be their mean, 0.0005.
        Assert.Equal(0.5f, clip.Data![1000], 3);
        Assert.Equal(0.0005f, clip.Data[1], 4);
    }

    [Fact]
    public void Bytes_that_are_not_16_bit_PCM_give_no_clip_and_a_logged_reason()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        var wav = WavFile.Write(new float[10], 1, 44100);
        wav[34] = 8; // bits per sample

        // Both failures return null instead of throwing. The errors are collected in call order,
        // so the first one belongs to this clip.
        Assert.Null(AudioClip.FromWav(wav, "eight"));
        Assert.Null(AudioClip.FromWav("not a wav"u8.ToArray(), "text"));
        Assert.Equal(2, errors.Count);
        Assert.Contains("8 bits", errors[0]);
    }

    [Fact]
    public void A_WAV_file_reloads_after_an_unload()
    {
        // The random name keeps test runs that share the temp folder from touching each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), "tinker-clip-" + Guid.NewGuid() + ".wav");
        try
        {
            File.WriteAllBytes(path, WavFile.Write([0.5f, -0.5f, 0.25f], 1, 44100));
            var clip = AudioClip.LoadWav(path)!;
            clip.UnloadAudioData();
            Assert.False(clip.IsLoaded);
            // The samples were dropped, so this has to read the file again. It must therefore
            // still exist, and is deleted only in the finally block.
            Assert.True(clip.LoadAudioData());
            Assert.Equal(0.25f, clip.Data![2], 3);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("A4", 0, 440f)]
    [InlineData("A5", 0, 880f)]
    [InlineData("C4", 0, 261.63f)]
    [InlineData("F#4", 0, 369.99f)]
    [InlineData("Bb3", 0, 233.08f)]
    [InlineData("A4", -12, 220f)]
    public void Note_names_give_equal_tempered_frequencies(string note, int transpose, float hz)
    {
        // Transpose counts semitones: -12 is an octave down and halves 440 to 220.
        Assert.True(Synthesizer.TryNoteFrequency(note, transpose, out var f));
        Assert.Equal(hz, f, 1);
    }

    /// <summary>
    /// Refused are a letter past G, a note without an octave and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx")]
    public void Bad_note_names_are_refused(string note) => Assert.False(Synthesizer.TryNoteFrequency(note, 0, out _));

    /// <summary>
    /// Counts the sign changes of the first channel, stepping over the others. A pure tone has two
    /// per cycle, so the count over a tenth of a second, times five, is its frequency. Zero counts
    /// as positive.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s, int channels = 1)
    {
        int n = 0;
        for (int i = channels; i < s.Length; i += channels) if ((s[i - channels] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    [Fact]
    public void A_tone_has_its_frequency_length_and_envelope()
    {
        var sound = new SynthSound
        {
            tones =
            {
                new SynthTone
                {
                    wave = Waveform.Sine, frequency = 441f, duration = 0.5f, volume = 0.8f,
                    envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.25f),
                },
            },
        };
        var data = Synthesizer.Render(sound, out int channels);

        Assert.Equal(1, channels);
        // The release of 0.25 s is added after the duration of 0.5 s, while attack and decay lie
        // within it: 0.75 s, or 33075 samples.
        Assert.Equal((int)MathF.Ceiling(0.75f * 44100), data.Length);
        // Half a second at 441 Hz is 220.5 cycles, or about 441 crossings.
        Assert.InRange(Crossings(data.AsSpan(0, 44100 / 2)), 439, 443);
        // The largest absolute sample between two times given in seconds.
        float Peak(float from, float to) => data.AsSpan((int)(from * 44100), (int)((to - from) * 44100)).ToArray().Max(MathF.Abs);
        Assert.Equal(0.8f, Peak(0.09f, 0.11f), 2);      // top of the attack
        // The sustain level scales the volume: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, Peak(0.3f, 0.45f), 2);       // sustain
        Assert.True(Peak(0.73f, 0.75f) < 0.04f);         // nearly released
    }

    [Fact]
    public void A_pitch_sweep_ends_at_its_end_frequency()
    {
        var sound = new SynthSound { tones = { new SynthTone { wave = Waveform.Square, frequency = 200f, endFrequency = 800f, duration = 1f, envelope = new Envelope(0.001f, 0f, 1f, 0.003f) } } };
        var data = Synthesizer.Render(sound, out _);
        // The late window ends 190 samples before the end, which leaves out the release of 0.003
        // s, about 132 samples.
        int early = Crossings(data.AsSpan(0, 4410)), late = Crossings(data.AsSpan(data.Length - 4600, 4410));
        Assert.InRange(early, 38, 46);   // about 210 Hz over a tenth of a second
        Assert.InRange(late, 140, 160);  // about 750 Hz, near the end of the sweep
    }

    [Fact]
    public void Every_waveform_renders_bounded_sound_and_the_same_definition_renders_the_same()
    {
        foreach (var wave in Enum.GetValues<Waveform>())
        {
            // The pan makes the result stereo, which is why two channels are expected.
            var sound = new SynthSound { tones = { new SynthTone { wave = wave, frequency = 2000f, duration = 0.2f, filter = 3000f, pan = 0.5f } } };
            var a = Synthesizer.Render(sound, out int channels);
            var b = Synthesizer.Render(sound, out _);
            Assert.Equal(2, channels);
            // Compares sample by sample, so the noise waveform has to repeat itself exactly as
            // well.
            Assert.Equal(a, b);
            Assert.All(a, s => Assert.InRange(s, -1f, 1f));
            Assert.True(a.Max() > 0.1f, wave + " is audible");
        }
    }

    [Fact]
    public void A_definition_that_would_fill_memory_is_refused()
    {
        // 1e7 seconds at 44100 frames a second would be 441 billion samples.
        Assert.Throws<ArgumentException>(() => Synthesizer.Render(new SynthSound { tones = { new SynthTone { duration = 1e7f } } }, out _));
        // At 0.001 beats a minute one beat lasts 60000 s, so even 100 short notes are far too
        // long.
        Assert.Throws<ArgumentException>(() => Synthesizer.Render(new SynthMusic { tempo = 0.001f, tracks = { new SynthTrack { notes = string.Join(" ", Enumerable.Repeat("C4", 100)) } } }));
    }

    [Fact]
    public void A_tune_is_as_long_as_its_steps_and_shorter_lines_repeat()
    {
        var music = new SynthMusic
        {
            tempo = 120f,
            stepsPerBeat = 2,
            tracks =
            {
                new SynthTrack { wave = Waveform.Triangle, notes = "C5 - E5 . | G5 - - ." },
                new SynthTrack { wave = Waveform.Noise, notes = "x .", frequency = 8000f, envelope = new Envelope(0.001f, 0.05f, 0f, 0.01f) },
            },
        };
        var data = Synthesizer.Render(music);
        // Eight steps of 0.25 s (120 beats a minute, two steps a beat) in stereo. The bar sign is
        // not a step.
        Assert.Equal(8 * 0.25 * 44100 * 2, data.Length);

        // The drum line of two steps hits on every other step: four hits.
        music.tracks[0].notes = ". . . . . . . .";
        var drums = Synthesizer.Render(music);
        int hits = 0;
        // Looks 200 frames, about 4.5 ms, into each step: after the 1 ms attack and well within
        // the 50 ms decay. The factor 2 picks the left sample of the frame.
        for (int step = 0; step < 8; step++) if (MathF.Abs(drums[(int)(step * 0.25 * 44100 + 200) * 2]) > 0.01f) hits++;
        Assert.Equal(4, hits);
    }

    [Fact]
    public void A_looping_tune_carries_its_last_notes_release_over_to_its_start()
    {
        // Each step lasts 0.5 s. The only note fills the last step to its end because the gate is
        // 1, so its 0.2 s release has to fall after the 2 s mark.
        var music = new SynthMusic
        {
            tempo = 120f,
            stepsPerBeat = 1,
            tracks = { new SynthTrack { wave = Waveform.Sine, notes = ". . . A4", gate = 1f, envelope = new Envelope(0.01f, 0f, 1f, 0.2f) } },
        };
        var looped = Synthesizer.Render(music);
        music.loop = false;
        var once = Synthesizer.Render(music);

        // The loop keeps exactly four steps and mixes the tail into its start. Without looping the
        // tail makes the array longer, and the opening rests stay at exactly zero.
        Assert.Equal(2 * 44100 * 2, looped.Length);
        Assert.True(once.Length > looped.Length);
        Assert.True(looped.AsSpan(0, 4410).ToArray().Max() > 0.1f, "the tail is heard at the loop's start");
        Assert.True(once.AsSpan(0, 4410).ToArray().Max() == 0f);
    }

    [Fact]
    public void Chords_sound_their_notes_together_and_an_unknown_note_is_a_rest_that_is_reported()
    {
        var chord = Synthesizer.Render(new SynthMusic { tracks = { new SynthTrack { wave = Waveform.Sine, notes = "C4+E4+G4" } } });
        var single = Synthesizer.Render(new SynthMusic { tracks = { new SynthTrack { wave = Waveform.Sine, notes = "C4" } } });
        var music = new SynthMusic { tracks = { new SynthTrack { notes = "C4 | x" }, new SynthTrack { wave = Waveform.Sine, notes = "Q9 . C4+Hb2" } } };
        var bad = Synthesizer.Render(new SynthMusic { tracks = { new SynthTrack { wave = Waveform.Sine, notes = "Q9" } } });

        Assert.True(chord.Max() > single.Max() * 1.5f);
        Assert.All(bad, s => Assert.Equal(0f, s));
        // Tracks are numbered from 1. In a chord only the unknown note is reported, not the C4
        // beside it.
        Assert.Equal(["track 2 has the unknown note 'Q9', played as a rest", "track 2 has the unknown note 'Hb2', played as a rest"], Synthesizer.Problems(music));
    }
}
