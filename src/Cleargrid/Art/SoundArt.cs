using Cleargrid.Engine.Audio;
using Cleargrid.Engine.Core;

namespace Cleargrid.Art;

/// <summary>
/// The game's sounds, synthesized: soft bells, ticks and thuds, each made the first time an audio output asks
/// for its samples (headless runs never synthesize). One per run, in the engine's services. Clip names are
/// those the game's controllers give their clips.
/// </summary>
public sealed class SoundArt
{
    /// <summary>One tick of the score count-up; the clip is exactly one period, so looping it makes an even ticking.</summary>
    public const double SpinPeriod = 0.055;

    /// <summary>Length of the music clip: the score's first four bars, closed on themselves; looped, the score plays on without end.</summary>
    public const double MusicSeconds = 4 * CalmScore.BarSeconds;

    /// <summary>The pitches of the clear sounds, semitones from A4: a rising major pentatonic, C5 to C6.</summary>
    private static readonly int[] s_hitNotes = [3, 5, 7, 10, 12, 15];

    private readonly AudioClip[] _hits;

    /// <summary>How far the frequent sounds stray on each play, so the five-hundredth placement still sounds played.</summary>
    public const float VariationSemitones = 0.7f;

    public const float VariationDecibels = 1.5f;

    public SoundArt()
    {
        BestScore = new AudioClip("best_score", 1.9, Fanfare);
        BlockSelect = Frequent("block_select_2", 0.08, PickUp);
        ButtonClick = Frequent("button", 0.09, Tap);
        GameOver = new AudioClip("game_over", 1.8, Descent);
        _hits = new AudioClip[s_hitNotes.Length];
        for (var i = 0; i < _hits.Length; i++)
        {
            var note = s_hitNotes[i];
            _hits[i] = Frequent($"hits_{i}", 0.5, rate => Clear(rate, note));
        }

        HitLine = new AudioClip("hit_line2", 0.3, No);
        Music = new AudioClip("music", MusicSeconds, rate => CalmScore.Closed(rate, 0, 4), endless: seed => new CalmScore(AudioClip.DefaultSampleRate, seed));
        OverBest = new AudioClip("over_best", 0.85, Sparkle);
        Place = Frequent("PlaceAud", 0.16, Click);
        PopupStar = new AudioClip("popup_star", 0.9, Chime);
        StartPlay = new AudioClip("start_play", 0.7, Jingle);
        Spin = new AudioClip("spin", SpinPeriod, Tick);
    }

    /// <summary>A new best score: a bright rising fanfare, the opposite of <see cref="GameOver"/>.</summary>
    public AudioClip BestScore { get; }

    /// <summary>A held piece first moves: a light, high tick.</summary>
    public AudioClip BlockSelect { get; }

    /// <summary>A control is pressed: a soft, short tap.</summary>
    public AudioClip ButtonClick { get; }

    /// <summary>The moves are over: three soft notes falling to a held low one.</summary>
    public AudioClip GameOver { get; }

    /// <summary>One per clearing placement, in turn; each a step higher than the one before.</summary>
    public IReadOnlyList<AudioClip> Hits => _hits;

    /// <summary>A refused drop: two soft notes stepping down, a gentle "no".</summary>
    public AudioClip HitLine { get; }

    /// <summary>Calm music: slow chords under a sparse bell line, varied bar by bar while it loops (<see cref="CalmScore"/>).</summary>
    public AudioClip Music { get; }

    /// <summary>Two or more lines at once: a quick bright run of bells.</summary>
    public AudioClip OverBest { get; }

    /// <summary>An accepted placement: a short woody click.</summary>
    public AudioClip Place { get; }

    /// <summary>The result popup's stars: a two-note chime.</summary>
    public AudioClip PopupStar { get; }

    /// <summary>The game scene starts: a short rising jingle.</summary>
    public AudioClip StartPlay { get; }

    /// <summary>Loops while the result popup counts the score up.</summary>
    public AudioClip Spin { get; }

    public IEnumerable<AudioClip> All => [BestScore, BlockSelect, ButtonClick, GameOver, .. _hits, HitLine, Music, OverBest, Place, PopupStar, StartPlay, Spin];

    /// <summary>The sounds that vary a little on each play (<see cref="VariationSemitones"/>, <see cref="VariationDecibels"/>).</summary>
    public IEnumerable<AudioClip> Varied => [BlockSelect, ButtonClick, Place, .. _hits];

    /// <summary>The run's sounds, made and kept in the services on first use.</summary>
    public static SoundArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new SoundArt());
    }

    private static AudioClip Frequent(string name, double seconds, Func<int, float[]> synthesize) =>
        new(name, seconds, synthesize) { PitchSpread = VariationSemitones, GainSpread = VariationDecibels };

    private static float[] PickUp(int rate)
    {
        var b = Synth.Buffer(rate, 0.08);
        Synth.Sine(b, rate, 0, 0.07, Synth.Note(19), Synth.Note(22), 0.36f, 0.002, 5);
        Synth.Triangle(b, rate, 0, 0.06, Synth.Note(7), Synth.Note(10), 0.16f, 0.002, 5);
        return Synth.Finish(b, rate, 0.84f);
    }

    private static float[] Tap(int rate)
    {
        var b = Synth.Buffer(rate, 0.09);
        Synth.Sine(b, rate, 0, 0.08, Synth.Note(10), Synth.Note(7), 0.34f, 0.002, 7);
        Synth.Noise(b, rate, 0, 0.02, 0.12f, 4000, decay: 6, seed: 5);
        return Synth.Finish(b, rate);
    }

    private static float[] Click(int rate)
    {
        // A woody knock with a little body after it, so it is heard without a sharp peak.
        var b = Synth.Buffer(rate, 0.16);
        Synth.Sine(b, rate, 0, 0.15, 520, 380, 0.3f, 0.004, 5);
        Synth.Sine(b, rate, 0, 0.15, 260, 230, 0.16f, 0.005, 5);
        Synth.Triangle(b, rate, 0, 0.07, 1040, 780, 0.05f, 0.002, 7);
        Synth.Noise(b, rate, 0, 0.025, 0.08f, 2500, decay: 6, seed: 11);
        return Synth.Finish(b, rate, 0.78f);
    }

    private static float[] No(int rate)
    {
        // A soft step down a minor third in the middle register: it says "not there" without sounding an alarm.
        var b = Synth.Buffer(rate, 0.3);
        Synth.Triangle(b, rate, 0, 0.11, Synth.Note(-5), Synth.Note(-5), 0.3f, 0.008, 3);
        Synth.Sine(b, rate, 0, 0.1, Synth.Note(7), Synth.Note(7), 0.05f, 0.008, 4);
        Synth.Triangle(b, rate, 0.12, 0.16, Synth.Note(-8), Synth.Note(-8) * 0.98, 0.3f, 0.008, 5);
        Synth.Sine(b, rate, 0.12, 0.15, Synth.Note(4), Synth.Note(4), 0.05f, 0.008, 5);
        return Synth.Finish(b, rate, 0.54f);
    }

    private static float[] Clear(int rate, int note)
    {
        var b = Synth.Buffer(rate, 0.5);
        var hz = Synth.Note(note);
        Synth.Bell(b, rate, 0, 0.46, hz, 0.32f, 5);
        Synth.Bell(b, rate, 0.06, 0.42, hz * 1.5, 0.17f, 6);
        Synth.Sine(b, rate, 0, 0.12, hz / 2, hz / 2 * 0.9, 0.14f, 0.003, 5);
        Synth.Noise(b, rate, 0, 0.18, 0.06f, 3000, highPass: true, attack: 0.01, decay: 4, seed: (uint)(31 + note));
        return Synth.Finish(b, rate, 0.62f);
    }

    private static float[] Sparkle(int rate)
    {
        // It comes with a clear sound and a placement: its run starts a moment after their attacks.
        var b = Synth.Buffer(rate, 0.85);
        int[] run = [15, 19, 22, 27, 31];
        for (var i = 0; i < run.Length; i++)
        {
            Synth.Bell(b, rate, 0.05 + (i * 0.045), 0.8 - (i * 0.045), Synth.Note(run[i]), 0.17f, 5.5);
        }

        Synth.Noise(b, rate, 0.05, 0.6, 0.035f, 6000, highPass: true, attack: 0.05, decay: 3, seed: 47);
        return Synth.Finish(b, rate, 0.5f);
    }

    private static float[] Chime(int rate)
    {
        var b = Synth.Buffer(rate, 0.9);
        Synth.Bell(b, rate, 0, 0.7, Synth.Note(10), 0.28f, 4.5);
        Synth.Bell(b, rate, 0.09, 0.81, Synth.Note(15), 0.3f, 4);
        Synth.Sine(b, rate, 0.09, 0.3, Synth.Note(34), Synth.Note(34), 0.045f, 0.002, 6);
        return Synth.Finish(b, rate, 0.55f);
    }

    private static float[] Jingle(int rate)
    {
        var b = Synth.Buffer(rate, 0.7);
        int[] notes = [3, 7, 10];
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Synth.Note(notes[i]);
            Synth.Triangle(b, rate, i * 0.09, 0.22, hz, hz, 0.2f, 0.004, 4);
            Synth.Sine(b, rate, i * 0.09, 0.2, hz * 2, hz * 2, 0.06f, 0.004, 5);
        }

        var top = Synth.Note(15);
        Synth.Triangle(b, rate, 0.27, 0.43, top * 0.985, top, 0.22f, 0.006, 4.5);
        Synth.Bell(b, rate, 0.27, 0.43, top, 0.14f, 5);
        return Synth.Finish(b, rate, 0.75f);
    }

    private static float[] Fanfare(int rate)
    {
        // Its own call, not the start's: short-short on G4, a leap up a sixth to E5, then a G chord an octave
        // above that blooms and dies away slowly.
        var b = Synth.Buffer(rate, 1.9);
        (double At, int Note, double Length)[] call = [(0, -2, 0.14), (0.12, -2, 0.14), (0.24, 7, 0.3)];
        foreach (var (at, note, length) in call)
        {
            var hz = Synth.Note(note);
            Synth.Triangle(b, rate, at, length, hz, hz, 0.24f, 0.004, 3);
            Synth.Bell(b, rate, at, length + 0.1, hz * 2, 0.08f, 5);
        }

        int[] chord = [10, 14, 17, 22];
        foreach (var note in chord)
        {
            var hz = Synth.Note(note);
            Synth.Triangle(b, rate, 0.5, 1.4, hz, hz, 0.11f, 0.02, 6.5, vibratoHz: 6, vibratoDepth: 0.004);
        }

        Synth.Bell(b, rate, 0.5, 1.3, Synth.Note(34), 0.09f, 6);
        Synth.Noise(b, rate, 0.5, 1.0, 0.03f, 7000, highPass: true, attack: 0.05, decay: 6, seed: 61);
        return Synth.Finish(b, rate, 1.15f);
    }

    private static float[] Descent(int rate)
    {
        var b = Synth.Buffer(rate, 1.8);
        int[] notes = [-2, -5, -9];
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Synth.Note(notes[i]);
            Synth.Triangle(b, rate, i * 0.22, 0.36, hz, hz * 0.99, 0.22f, 0.008, 4.5);
            Synth.Sine(b, rate, i * 0.22, 0.34, hz, hz, 0.09f, 0.008, 5);
        }

        // The last note sinks a little and wavers, a sigh rather than a buzzer, and fades out to nothing.
        var low = Synth.Note(-14);
        Synth.Triangle(b, rate, 0.66, 1.14, low, low * 0.97, 0.24f, 0.012, 6.5, vibratoHz: 5, vibratoDepth: 0.012);
        Synth.Sine(b, rate, 0.66, 1.14, low / 2, low / 2 * 0.97, 0.12f, 0.012, 6.5);
        return Synth.Finish(b, rate, 0.75f);
    }

    private static float[] Tick(int rate)
    {
        var b = Synth.Buffer(rate, SpinPeriod);
        Synth.Sine(b, rate, 0, 0.03, Synth.Note(27), Synth.Note(26), 0.2f, 0.001, 7);
        Synth.Triangle(b, rate, 0, 0.02, Synth.Note(15), Synth.Note(15), 0.07f, 0.001, 7);
        return Synth.Finish(b, rate);
    }
}
