/*
 * A praise word is taken from the pool, given a place and a sprite, and stepped through its whole
 * appearance and back into the pool. The constructor registers the template with the pool, which
 * Take relies on. The test runs under the canvas and under a plain world node, since size and
 * place must come out the same for both.
 */
using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Cleargrid.Presentation;

namespace Cleargrid.Tests.Presentation;

public sealed class PraiseTextTests : IDisposable
{
    private readonly PresentationFixture _game = new();
    private readonly PraiseArt _praise;

    public PraiseTextTests()
    {
        _praise = PraiseArt.For(_game.Runtime);
        PraiseEffects.Register(_game.Pool, _praise);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_praise_word_pops_up_where_it_is_put_and_goes_back_by_itself(bool underCanvas)
    {
        var parent = underCanvas ? _game.Canvas : _game.Runtime.CreateNode("world");
        var sprite = _praise.Word(2);

        var word = Take(parent, sprite);
        // Twenty frames bring the word past its pop-up, to full opacity and nearly its final
        // scale.
        _game.Step(20);

        var view = word.Require<SpriteView>();
        Assert.Equal(1f, view.Alpha);
        Assert.Equal(1f, word.LocalScale.X, 2);

        // Drawn at its pixel size in canvas units, whatever the parent's scale.
        var worldSize = view.Size * word.Parent!.WorldScale * word.LocalScale.X;
        Assert.Equal(sprite.Width / CanvasSpace.UnitsPerWorldUnit, worldSize.X, 3);
        Assert.Equal(sprite.Height / CanvasSpace.UnitsPerWorldUnit, worldSize.Y, 3);
        Assert.Equal(0f, word.Position.X, 3);
        // Put at height 2, the word may have drifted up by at most 0.3 by now.
        Assert.InRange(word.Position.Y, 2f, 2.3f);

        // The show time in frames at 60 a second, with 5 spare for rounding.
        _game.StepUntil(() => !_game.Pool.IsLent(word), limit: (int)(PraiseText.ShowSeconds * 60) + 5);
        Assert.False(word.Active);

        var again = Take(parent, _praise.Word(0));
        Assert.Same(word, again);
        // Read before any step: a reused word must start invisible, not with the opacity it had
        // before.
        Assert.Equal(0f, again.Require<SpriteView>().Alpha);
        _game.Step(20);
        // The second showing must rise from its new place, without adding the drift of the first.
        Assert.InRange(again.Position.Y, 2f, 2.3f);
    }

    private Node Take(Node parent, Sprite sprite)
    {
        var word = _game.Pool.Take(PraiseEffects.TemplateName, parent);
        // Sets the world position after the parent is known, so the parent's scale does not shift
        // the word.
        word.Position = new Vector3(0f, 2f, 0f);
        word.Require<SpriteView>().Sprite = sprite;
        return word;
    }
}
