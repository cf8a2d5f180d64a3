/*
 * The game over popup is shown in PresentationFixture and stepped frame by frame, and what it
 * displays is compared with a fixed schedule in seconds. Run records label, burst, stars and crown
 * after each frame, and the tests search that timeline for the first frame on which something
 * changed. AssertAt allows one frame of delay, because changes can be seen only at frame ends.
 * Times count from just before Show. Touch blocking and the ticking sound have tests of their own
 * with the same schedule.
 */
using System.Globalization;
using System.Numerics;
using Cleargrid.Engine.Audio;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class PopupGameOverTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, used as the tolerance for events that fall between two
    /// frames.
    /// </summary>
    private const double Frame = PresentationFixture.Frame;

    private readonly PresentationFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(250, false, true)]
    [InlineData(1, false, true)]
    [InlineData(250, true, true)]
    [InlineData(37, true, false)]
    public void Show_fades_in_counts_up_and_shows_the_stars_at_their_times(int score, bool isHighScore, bool withHooks)
    {
        var popup = _game.Popup;
        // Stay null if a hook never runs, so reading Value fails instead of comparing with a zero
        // time.
        double? shownAt = null;
        double? soundAt = null;
        var shows = 0;
        var sounds = 0;
        string? labelAtShow = null;
        var start = _game.Runtime.Time;

        popup.Show(isHighScore, score, "4321", withHooks ? OnShow : null, withHooks ? OnSound : null);
        // Long enough to pass the last event, the crown's return to rest at 2.8 s.
        var timeline = Run(3.2);

        Assert.Equal("4321", popup.highScoreGameOverTxt!.Text);
        Assert.True(popup.IsShown);
        Assert.Equal(1f, popup.gameOverPanel!.Alpha);

        // The label counts upwards below the score and ends on the score itself when the count-up ends.
        var final = score.ToString(CultureInfo.InvariantCulture);
        var exactAt = timeline.First(s => s.Label == final).T;
        // Passes from 1.3 to 1.3 + Frame, with a millionth of a second on both sides for rounding
        // in the summed time.
        AssertAt(1.3, exactAt);
        var counted = timeline.Where(s => s.T < exactAt).Select(s => int.Parse(s.Label, CultureInfo.InvariantCulture)).ToList();
        // A list equal to its sorted self never falls; repeats are allowed, as a small score shows
        // the same number for many frames.
        Assert.Equal(counted.Order(), counted);
        // With a score of 250 the labels before the end lie in 0 to 249; with a score of 1 they
        // can only be 0.
        Assert.All(counted, v => Assert.InRange(v, 0, score - 1));
        Assert.All(timeline.Where(s => s.T >= exactAt), s => Assert.Equal(final, s.Label));

        AssertAt(1.3, timeline.First(s => s.Burst).T);
        AssertAt(1.6, timeline.First(s => s.Stars).T);
        Assert.Equal(withHooks ? 1 : 0, shows);
        Assert.Equal(withHooks ? 1 : 0, sounds);
        if (withHooks)
        {
            AssertAt(0.3, shownAt!.Value);
            // The show hook must run before the count-up is over, so the label cannot yet hold the
            // final score.
            Assert.NotEqual(final, labelAtShow);
            // The sound belongs to the very frame on which the stars appear, hence six decimals
            // rather than a frame's tolerance.
            Assert.Equal(timeline.First(s => s.Stars).T, soundAt!.Value, 6);
        }

        var crown = popup.crow!;
        if (!isHighScore)
        {
            // Without a high score the crown must stay still in each recorded frame, and the
            // checks of its movement below do not apply.
            Assert.All(timeline, s => Assert.Equal((0f, 1f), (s.Rotation, s.Scale)));
            return;
        }

        // The crown swings for 0.5 s from 1.9 s, grows to 1.4 by 2.3 s and is back to 1 by 2.8 s.
        var swinging = timeline.Where(s => s.Rotation != 0f).ToList();
        Assert.NotEmpty(swinging);
        Assert.All(swinging, s => Assert.InRange(s.T, 1.9, 2.4 + Frame));
        // The upper bound leaves a little room for float rounding at 20; the lower one demands a
        // swing large enough to see.
        Assert.InRange(swinging.Max(s => s.Rotation), 10f, 20.001f);
        // The small margin keeps a frame due at 1.9 s, but rounded just below it, from counting as
        // earlier.
        Assert.All(timeline.Where(s => s.T < 1.9 - 1e-6), s => Assert.Equal((0f, 1f), (s.Rotation, s.Scale)));
        // MaxBy gives the first of equal maxima, so this is the frame on which the full size is
        // first reached.
        var peak = timeline.MaxBy(s => s.Scale);
        Assert.Equal(1.4f, peak.Scale, 3);
        AssertAt(2.3, peak.T);
        var rest = timeline.Where(s => s.T >= 2.8 + Frame).ToList();
        Assert.NotEmpty(rest);
        Assert.All(rest, s => Assert.Equal(1f, s.Scale, 4));
        Assert.Equal(0f, crown.LocalRotation, 4);
        // A tween left running could move the crown again after it looks at rest.
        Assert.False(_game.Runtime.Tweens.IsAnimating(crown));

        void OnShow()
        {
            shows++;
            shownAt = _game.Runtime.Time - start;
            labelAtShow = popup.scoreGameOverTxt!.Text;
        }

        void OnSound()
        {
            sounds++;
            soundAt = _game.Runtime.Time - start;
        }
    }

    [Fact]
    public void A_score_of_zero_never_counts_below_zero()
    {
        // Zero needs its own test: its first label already equals the final one, so the end of the
        // count-up cannot be read from the text.
        _game.Popup.Show(false, 0, "0", null, null);

        var timeline = Run(2.0);

        Assert.All(timeline, s => Assert.Equal("0", s.Label));
        AssertAt(1.6, timeline.First(s => s.Stars).T);
    }

    [Fact]
    public void The_popup_catches_touches_only_once_it_has_faded_in()
    {
        // HitTest takes world coordinates, while Tap further down takes screen coordinates, so the
        // same point is converted in two ways.
        var behind = CanvasSpace.ToWorld(PresentationFixture.BehindAt);
        var newGame = _game.Popup.Node.Find($"{PopupGameOverBuilder.PanelName}/card/{PopupGameOverBuilder.NewGameName}")!;
        var veil = _game.Popup.gameOverPanel!.Node.Get<UiImage>()!;
        Assert.False(_game.Popup.IsShown);
        Assert.Same(_game.Behind, _game.Runtime.Pointer.HitTest(behind));

        _game.Popup.Show(false, 10, "10", null, null);
        // At 60 frames a second 12 frames are 0.2 s, still inside the fade-in of 0.3 s, so touches
        // must pass through to the button behind.
        _game.Step(12);

        Assert.False(veil.BlocksTouch);
        Assert.Same(_game.Behind, _game.Runtime.Pointer.HitTest(behind));

        // Now 19 frames in all, about 0.317 s, the first frame count beyond the fade-in.
        _game.Step(7);

        Assert.True(veil.BlocksTouch);
        Assert.Null(_game.Runtime.Pointer.HitTest(behind));
        // The veil swallows touches beside the card, but the popup's own button lies in front of
        // it and must still be found.
        Assert.Same(newGame.Get<Button>(), _game.Runtime.Pointer.HitTest(Flat(newGame.Position)));
        _game.Tap(_game.ScreenOf(PresentationFixture.BehindAt));
        Assert.Equal(0, _game.BehindClicks);
    }

    [Fact]
    public void The_tick_loops_only_while_the_score_counts_up()
    {
        var start = _game.Runtime.Time;
        _game.Popup.Show(true, 120, "120", null, null);
        var looping = new List<(double T, string[] Clips)>();
        while (_game.Runtime.Time - start < 2.5)
        {
            _game.Step();
            // ToArray keeps the clips as they were on this frame, whatever the audio does later.
            looping.Add((_game.Runtime.Time - start, _game.Audio.Looping.ToArray()));
        }

        var during = looping.Where(l => l.Clips.Length > 0).ToList();
        Assert.All(during, l => Assert.Equal(["spin"], l.Clips));
        AssertAt(0.3, during[0].T);
        // The last looping frame comes just before the stop, so one frame is added to get the
        // first silent one.
        AssertAt(1.3, during[^1].T + Frame);
        // The looping frames must be as many as the frames between the first and the last of them,
        // which rules out a gap.
        Assert.Equal(during.Count, looping.Count(l => l.T >= during[0].T && l.T <= during[^1].T));
        var events = _game.Audio.Events.Select(e => (e.Clip, e.Kind)).ToList();
        // Compares the whole list of events, so a restarted loop or another sound would fail here.
        Assert.Equal([("spin", AudioEventKind.LoopStart), ("spin", AudioEventKind.LoopStop)], events);
    }

    /// <summary>An event expected at <paramref name="expected"/> seconds happens on the first frame at or after it.</summary>
    private static void AssertAt(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + Frame + 1e-6);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Steps frame by frame for <paramref name="seconds"/>, noting what the popup shows after each frame.</summary>
    private List<(double T, string Label, bool Burst, bool Stars, float Rotation, float Scale)> Run(double seconds)
    {
        var popup = _game.Popup;
        var start = _game.Runtime.Time;
        var timeline = new List<(double, string, bool, bool, float, float)>();
        // Steps before recording, so the first entry is one frame after the start and the state
        // before that is not in the timeline.
        while (_game.Runtime.Time - start < seconds)
        {
            _game.Step();
            var crown = popup.crow!;
            // Both axes must scale alike, which lets the timeline keep X alone.
            Assert.Equal(crown.LocalScale.X, crown.LocalScale.Y);
            timeline.Add((_game.Runtime.Time - start, popup.scoreGameOverTxt!.Text, popup.effStar!.Active, popup.starfull!.Active, crown.LocalRotation, crown.LocalScale.X));
        }

        return timeline;
    }
}
