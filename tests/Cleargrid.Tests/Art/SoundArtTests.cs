using Cleargrid.Art;
using Cleargrid.Engine.Audio;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Art;

public sealed class SoundArtTests
{
    private static readonly SoundArt s_sounds = new();

    public static TheoryData<string> ClipNames => [.. s_sounds.All.Select(c => c.Name)];

    /// <summary>Sounds played once, which must end by dying away: all but the two that loop.</summary>
    public static TheoryData<string> OneShotNames => [.. s_sounds.All.Where(c => c != s_sounds.Music && c != s_sounds.Spin).Select(c => c.Name)];

    [Fact]
    public void There_is_a_clip_for_every_sound_the_controllers_play()
    {
        var names = s_sounds.All.Select(c => c.Name).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "best_score", "block_select_2", "button", "game_over", "hit_line2", "music", "over_best", "PlaceAud", "popup_star", "start_play", "spin" });

        // One clear sound for each number of lines a placement can clear at most, one to six.
        Assert.Equal(6, s_sounds.Hits.Count);
        Assert.All(s_sounds.Hits, hit => Assert.Contains(hit.Name, names));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_a_finite_soft_sound_of_its_length(string name)
    {
        var clip = s_sounds.All.Single(c => c.Name == name);
        var samples = clip.Samples.ToArray();

        Assert.Equal((int)Math.Round(clip.Seconds * clip.SampleRate), samples.Length);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.8f);

        if (clip == s_sounds.Music)
        {
            // The music's clip is closed on itself: its last chord rings on into its start, without a jump.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.01f, "the music jumps where it loops");
            return;
        }

        // Starting and ending at silence: no click when it starts, stops or loops.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or ends with a jump");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void Every_sound_played_once_dies_away_before_it_ends(string name)
    {
        var clip = s_sounds.All.Single(c => c.Name == name);
        var samples = clip.Samples;
        var last = Rms(samples[^(clip.SampleRate / 50)..]);

        // The last 20 ms are 40 dB under the peak: a tail that rings out, not one cut off.
        var below = 20 * Math.Log10(Peak(samples) / Math.Max(last, 1e-9f));
        Assert.True(below >= 40, $"{name} ends only {below:F1} dB under its peak");
    }

    [Fact]
    public void A_refused_drop_is_a_soft_falling_no_no_louder_than_a_placement()
    {
        var no = s_sounds.HitLine;

        Assert.True(Lufs(no) <= Lufs(s_sounds.Place), $"refused {Lufs(no):F1} LUFS, placement {Lufs(s_sounds.Place):F1}");

        // Laptop speakers lose what lies under 150 Hz: nearly all of it must be above.
        Assert.InRange(Spectrum.ShareBelow(Doubles(no.Samples), no.SampleRate, 150.0), 0.0, 0.05);

        // Two notes stepping down in the middle register, nowhere near an alarm's pitch.
        var first = Pitch(no, 0.01, 0.1);
        var second = Pitch(no, 0.14, 0.26);
        Assert.True(second < first * 0.95, $"it does not fall ({first:F0} Hz, then {second:F0} Hz)");
        Assert.InRange(first, 200.0, 600.0);
    }

    [Fact]
    public void A_new_best_is_the_loudest_sound_of_all_with_a_call_of_its_own()
    {
        var best = Lufs(s_sounds.BestScore);
        Assert.All(s_sounds.All.Where(c => c != s_sounds.BestScore), c => Assert.True(Lufs(c) < best, $"{c.Name} ({Lufs(c):F1} LUFS) is as loud as a new best ({best:F1})"));

        // Not the start's notes: it opens on another pitch, more than a semitone away.
        var opening = Pitch(s_sounds.BestScore, 0.0, 0.1);
        var start = Pitch(s_sounds.StartPlay, 0.0, 0.08);
        Assert.True(Math.Abs(12 * Math.Log2(opening / start)) > 1.5, $"the new best opens on the start's note ({opening:F0} Hz)");
    }

    [Theory]
    [InlineData("PlaceAud")]
    [InlineData("block_select_2")]
    public void The_most_frequent_sounds_sit_within_ten_LU_of_the_top_reward(string name)
    {
        var gap = Lufs(s_sounds.BestScore) - Lufs(s_sounds.All.Single(c => c.Name == name));

        Assert.InRange(gap, 3.0, 10.0);
    }

    [Fact]
    public void The_music_sits_calmly_under_a_placement()
    {
        var music = s_sounds.Music.Samples.ToArray().Select(s => s * SoundManager.MusicVolume).ToArray();

        var under = Lufs(s_sounds.Place) - Loudness.MaxMomentary(music, s_sounds.Music.SampleRate);
        Assert.InRange(under, 5.0, 8.5);
    }

    /// <summary>
    /// The loudest moment of play: a clear of several lines plays a clear sound, the run of bells and the
    /// placement on one frame, each at the top of its variation, over the music at full volume.
    /// </summary>
    [Fact]
    public void The_loudest_stack_keeps_a_decibel_of_headroom()
    {
        var ceiling = MathF.Pow(10f, -1f / 20f);
        var loudestGain = MathF.Pow(10f, SoundArt.VariationDecibels / 20f);
        var musicPeak = Peak(s_sounds.Music.Samples) * SoundManager.MusicVolume;
        float[] pitches = [-SoundArt.VariationSemitones, 0f, SoundArt.VariationSemitones];
        var worst = 0f;
        foreach (var hit in s_sounds.Hits)
        {
            foreach (var hitPitch in pitches)
            {
                foreach (var placePitch in pitches)
                {
                    var mix = new float[s_sounds.OverBest.Samples.Length];
                    Add(mix, s_sounds.OverBest.Samples, 0f, 1f);
                    Add(mix, hit.Samples, hitPitch, loudestGain);
                    Add(mix, s_sounds.Place.Samples, placePitch, loudestGain);
                    worst = MathF.Max(worst, Peak(mix) + musicPeak);
                }
            }
        }

        Assert.True(worst <= ceiling, $"the stack peaks at {20 * Math.Log10(worst):F2} dBFS");
    }

    [Fact]
    public void The_clear_sounds_rise_in_pitch_one_after_the_other()
    {
        var pitches = s_sounds.Hits.Select(hit => Pitch(hit, 0.02, 0.2)).ToList();

        for (var i = 1; i < pitches.Count; i++)
        {
            Assert.True(pitches[i] > pitches[i - 1] * 1.1, $"clear sound {i} ({pitches[i]:F0} Hz) is not above clear sound {i - 1} ({pitches[i - 1]:F0} Hz)");
        }
    }

    [Fact]
    public void The_start_jingle_and_the_best_score_rise_and_the_game_over_sound_falls()
    {
        Assert.True(Pitch(s_sounds.StartPlay, 0.3, 0.6) > Pitch(s_sounds.StartPlay, 0.0, 0.08) * 1.5);
        Assert.True(Pitch(s_sounds.GameOver, 0.7, 1.2) < Pitch(s_sounds.GameOver, 0.0, 0.2) / 1.5);
        Assert.True(Pitch(s_sounds.BestScore, 0.5, 1.2) > Pitch(s_sounds.BestScore, 0.0, 0.1) * 1.5);

        // Their endings lie more than two octaves apart: nobody takes one for the other.
        Assert.True(Pitch(s_sounds.BestScore, 0.5, 1.2) > Pitch(s_sounds.GameOver, 0.7, 1.2) * 4);
    }

    [Fact]
    public void The_effects_are_about_as_loud_as_one_another()
    {
        var levels = s_sounds.All.Where(c => c != s_sounds.Music && c != s_sounds.Spin)
            .ToDictionary(c => c.Name, c => LoudestStretch(c.Samples, c.SampleRate / 20));
        var median = levels.Values.Order().ElementAt(levels.Count / 2);

        // Within a factor of three of the middle one: no sound drowns the others or gets lost under them.
        Assert.All(levels, level => Assert.InRange(level.Value, median / 3, median * 3));
    }

    [Fact]
    public void The_music_is_quieter_than_the_effects_over_its_whole_loop()
    {
        var music = s_sounds.Music.Samples;
        var loudest = 0f;
        for (var second = 0; second < (int)SoundArt.MusicSeconds; second++)
        {
            loudest = MathF.Max(loudest, Rms(music.Slice(second * s_sounds.Music.SampleRate, s_sounds.Music.SampleRate)));
        }

        // Music sits under the effects: even before the player's volume it is no louder than a clear sound.
        Assert.True(loudest <= Rms(s_sounds.Hits[0].Samples[..(s_sounds.Hits[0].SampleRate / 5)]), $"music RMS {loudest}");
        Assert.True(loudest > 0.01f, "the music is all but silent");
    }

    [Fact]
    public void The_count_up_tick_is_one_even_period_that_loops_without_a_gap_or_a_click()
    {
        var samples = s_sounds.Spin.Samples.ToArray();
        var tail = samples.AsSpan(samples.Length * 6 / 10);
        var tailPeak = 0f;
        foreach (var s in tail)
        {
            tailPeak = MathF.Max(tailPeak, MathF.Abs(s));
        }

        Assert.Equal(SoundArt.SpinPeriod, s_sounds.Spin.Seconds);
        Assert.True(SoundArt.SpinPeriod < 0.1, "a tick every period: too long a period would not sound like counting");
        Assert.True(tailPeak < 0.01f * samples.Max(MathF.Abs) + 1e-4f, "the tick must have died away before the loop starts over");
    }

    [Fact]
    public void A_run_has_one_set_of_sounds()
    {
        using var game = new GameFixture();

        var registered = game.Runtime.Services.Get<SoundArt>();

        Assert.Same(registered, SoundArt.For(game.Runtime));
    }

    private static double Lufs(AudioClip clip) => Loudness.MaxMomentary(clip.Samples, clip.SampleRate);

    /// <summary>Adds <paramref name="clip"/> to <paramref name="mix"/> played <paramref name="semitones"/> off, as a voice's pitch resamples it.</summary>
    private static void Add(float[] mix, ReadOnlySpan<float> clip, float semitones, float gain)
    {
        var step = Math.Pow(2, semitones / 12.0);
        for (var i = 0; i < mix.Length; i++)
        {
            var at = i * step;
            var index = (int)at;
            if (index + 1 >= clip.Length)
            {
                break;
            }

            var fraction = (float)(at - index);
            mix[i] += gain * ((clip[index] * (1 - fraction)) + (clip[index + 1] * fraction));
        }
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    private static double[] Doubles(ReadOnlySpan<float> samples)
    {
        var result = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            result[i] = samples[i];
        }

        return result;
    }

    private static float LoudestStretch(ReadOnlySpan<float> samples, int length)
    {
        var loudest = 0f;
        for (var start = 0; start + length <= samples.Length; start += length / 2)
        {
            loudest = MathF.Max(loudest, Rms(samples.Slice(start, length)));
        }

        return loudest;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The strongest frequency of a stretch of a clip, from 50 Hz to 2.5 kHz.</summary>
    private static double Pitch(AudioClip clip, double from, double to)
    {
        var samples = clip.Samples;
        var first = (int)(from * clip.SampleRate);
        var count = Math.Min(samples.Length, (int)(to * clip.SampleRate)) - first;
        var stretch = new double[count];
        for (var i = 0; i < count; i++)
        {
            stretch[i] = samples[first + i];
        }

        return Spectrum.StrongestHz(stretch, clip.SampleRate, 50.0, 2500.0);
    }
}
