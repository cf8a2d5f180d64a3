using Cleargrid.Art;
using Cleargrid.Engine.Audio;

namespace Cleargrid.Tests.Art;

public sealed class SoundArtTests
{
    private static readonly SoundArt s_sounds = new();

    public static TheoryData<string> ClipNames => [.. s_sounds.All.Select(c => c.Name)];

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

        // Starting and ending at silence: no click when it starts, stops or loops.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or ends with a jump");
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
