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

    /// <summary>Length of the music clip: four chords of four seconds.</summary>
    public const double MusicSeconds = 16;

    /// <summary>The pitches of the clear sounds, semitones from A4: a rising major pentatonic, C5 to C6.</summary>
    private static readonly int[] s_hitNotes = [3, 5, 7, 10, 12, 15];

    private readonly AudioClip[] _hits;

    public SoundArt()
    {
        BestScore = new AudioClip("best_score", 1.4, Fanfare);
        BlockSelect = new AudioClip("block_select_2", 0.08, PickUp);
        ButtonClick = new AudioClip("button", 0.09, Tap);
        GameOver = new AudioClip("game_over", 1.3, Descent);
        _hits = new AudioClip[s_hitNotes.Length];
        for (var i = 0; i < _hits.Length; i++)
        {
            var note = s_hitNotes[i];
            _hits[i] = new AudioClip($"hits_{i}", 0.5, rate => Clear(rate, note));
        }

        HitLine = new AudioClip("hit_line2", 0.26, Thud);
        Music = new AudioClip("music", MusicSeconds, Calm);
        OverBest = new AudioClip("over_best", 0.8, Sparkle);
        Place = new AudioClip("PlaceAud", 0.14, Click);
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

    /// <summary>A refused drop: a dull, low thud.</summary>
    public AudioClip HitLine { get; }

    /// <summary>Calm music that loops: four slow chords under a sparse bell line.</summary>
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

    /// <summary>The run's sounds, made and kept in the services on first use.</summary>
    public static SoundArt For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new SoundArt());
    }

    private static float[] PickUp(int rate)
    {
        var b = Synth.Buffer(rate, 0.08);
        Synth.Sine(b, rate, 0, 0.06, Synth.Note(19), Synth.Note(22), 0.36f, 0.002, 6);
        Synth.Triangle(b, rate, 0, 0.05, Synth.Note(7), Synth.Note(10), 0.14f, 0.002, 6);
        return Synth.Finish(b, rate);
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
        var b = Synth.Buffer(rate, 0.14);
        Synth.Sine(b, rate, 0, 0.12, 520, 360, 0.42f, 0.002, 7);
        Synth.Triangle(b, rate, 0, 0.08, 1040, 760, 0.1f, 0.001, 7);
        Synth.Noise(b, rate, 0, 0.025, 0.2f, 2500, decay: 6, seed: 11);
        return Synth.Finish(b, rate);
    }

    private static float[] Thud(int rate)
    {
        var b = Synth.Buffer(rate, 0.26);
        Synth.Sine(b, rate, 0, 0.24, 170, 70, 0.52f, 0.003, 5);
        Synth.Triangle(b, rate, 0, 0.12, 340, 150, 0.12f, 0.003, 6);
        Synth.Noise(b, rate, 0, 0.07, 0.24f, 500, decay: 5, seed: 23);
        return Synth.Finish(b, rate);
    }

    private static float[] Clear(int rate, int note)
    {
        var b = Synth.Buffer(rate, 0.5);
        var hz = Synth.Note(note);
        Synth.Bell(b, rate, 0, 0.46, hz, 0.32f, 5);
        Synth.Bell(b, rate, 0.06, 0.42, hz * 1.5, 0.17f, 6);
        Synth.Sine(b, rate, 0, 0.12, hz / 2, hz / 2 * 0.9, 0.14f, 0.003, 5);
        Synth.Noise(b, rate, 0, 0.18, 0.06f, 3000, highPass: true, attack: 0.01, decay: 4, seed: (uint)(31 + note));
        return Synth.Finish(b, rate);
    }

    private static float[] Sparkle(int rate)
    {
        var b = Synth.Buffer(rate, 0.8);
        int[] run = [15, 19, 22, 27, 31];
        for (var i = 0; i < run.Length; i++)
        {
            Synth.Bell(b, rate, i * 0.045, 0.8 - (i * 0.045), Synth.Note(run[i]), 0.17f, 5.5);
        }

        Synth.Noise(b, rate, 0, 0.6, 0.035f, 6000, highPass: true, attack: 0.05, decay: 3, seed: 47);
        return Synth.Finish(b, rate);
    }

    private static float[] Chime(int rate)
    {
        var b = Synth.Buffer(rate, 0.9);
        Synth.Bell(b, rate, 0, 0.7, Synth.Note(10), 0.28f, 4.5);
        Synth.Bell(b, rate, 0.09, 0.81, Synth.Note(15), 0.3f, 4);
        Synth.Sine(b, rate, 0.09, 0.3, Synth.Note(34), Synth.Note(34), 0.045f, 0.002, 6);
        return Synth.Finish(b, rate);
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
        Synth.Triangle(b, rate, 0.27, 0.43, top * 0.985, top, 0.22f, 0.006, 3.5);
        Synth.Bell(b, rate, 0.27, 0.43, top, 0.14f, 4.5);
        return Synth.Finish(b, rate);
    }

    private static float[] Fanfare(int rate)
    {
        var b = Synth.Buffer(rate, 1.4);
        int[] run = [3, 7, 10, 15];
        for (var i = 0; i < run.Length; i++)
        {
            var hz = Synth.Note(run[i]);
            Synth.Triangle(b, rate, i * 0.11, 0.3, hz, hz, 0.16f, 0.004, 4);
            Synth.Bell(b, rate, i * 0.11, 0.34, hz * 2, 0.07f, 5);
        }

        // A held major chord on top, with a shimmer, where the game-over sound sinks to one low note.
        int[] chord = [15, 19, 22, 27];
        foreach (var note in chord)
        {
            var hz = Synth.Note(note);
            Synth.Triangle(b, rate, 0.44, 0.96, hz, hz, 0.09f, 0.01, 2.6, vibratoHz: 6, vibratoDepth: 0.004);
        }

        Synth.Bell(b, rate, 0.44, 0.96, Synth.Note(39), 0.08f, 4);
        Synth.Noise(b, rate, 0.44, 0.8, 0.03f, 7000, highPass: true, attack: 0.05, decay: 3, seed: 61);
        return Synth.Finish(b, rate);
    }

    /// <summary>
    /// C, A minor, F and G, each a soft triangle pad that swells and fades within its four seconds, so the clip
    /// starts and ends in silence and loops with one calm breath; a quiet bell picks notes of each chord.
    /// </summary>
    private static float[] Calm(int rate)
    {
        var b = Synth.Buffer(rate, MusicSeconds);
        int[][] chords = [[-9, -5, -2, 3], [-12, -9, -5, 0], [-16, -12, -9, -4], [-14, -10, -7, -2]];
        int[][] bells = [[10, 15, 7, 10], [7, 12, 3, 7], [8, 12, 3, 8], [10, 14, 5, 10]];
        const double bar = MusicSeconds / 4;
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            var length = c == chords.Length - 1 ? bar : bar + 0.6;
            foreach (var note in chords[c])
            {
                var hz = Synth.Note(note);
                Synth.Triangle(b, rate, start, length, hz, hz, 0.07f, 1.2, 1.4, vibratoHz: 0.3, vibratoDepth: 0.002);
                Synth.Sine(b, rate, start, length, hz / 2, hz / 2, 0.04f, 1.2, 1.4);
            }

            for (var n = 0; n < bells[c].Length; n++)
            {
                Synth.Bell(b, rate, start + 0.5 + (n * 0.7), 1.4, Synth.Note(bells[c][n]), 0.045f, 4);
            }
        }

        return Synth.Finish(b, rate);
    }

    private static float[] Descent(int rate)
    {
        var b = Synth.Buffer(rate, 1.3);
        int[] notes = [-2, -5, -9];
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Synth.Note(notes[i]);
            Synth.Triangle(b, rate, i * 0.22, 0.32, hz, hz * 0.99, 0.22f, 0.008, 3.5);
            Synth.Sine(b, rate, i * 0.22, 0.3, hz, hz, 0.09f, 0.008, 4);
        }

        // The last note sinks a little and wavers, a sigh rather than a buzzer.
        var low = Synth.Note(-14);
        Synth.Triangle(b, rate, 0.66, 0.64, low, low * 0.97, 0.24f, 0.012, 3, vibratoHz: 5, vibratoDepth: 0.012);
        Synth.Sine(b, rate, 0.66, 0.64, low / 2, low / 2 * 0.97, 0.12f, 0.012, 3);
        return Synth.Finish(b, rate);
    }

    private static float[] Tick(int rate)
    {
        var b = Synth.Buffer(rate, SpinPeriod);
        Synth.Sine(b, rate, 0, 0.03, Synth.Note(27), Synth.Note(26), 0.2f, 0.001, 7);
        Synth.Triangle(b, rate, 0, 0.02, Synth.Note(15), Synth.Note(15), 0.07f, 0.001, 7);
        return Synth.Finish(b, rate);
    }
}
