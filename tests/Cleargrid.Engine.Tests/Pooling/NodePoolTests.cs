/*
 * Lends nodes from a NodePool and takes them back, checking that instances are reused, that the
 * hooks run and that misuse is reported. The constructor registers a "spark" factory that counts
 * how often it runs, so _built tells a new instance from a reused one. Hooks counts the calls that
 * the pool makes to the node's behaviours.
 */
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.Pooling;

namespace Cleargrid.Engine.Tests.Pooling;

public sealed class NodePoolTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly NodePool _pool;
    private readonly Node _parent;
    private int _built;

    public NodePoolTests()
    {
        _pool = _engine.Runtime.CreateNode("pool").Add<NodePool>();
        _parent = _engine.Runtime.CreateNode("effects");
        _pool.Register("spark", parent =>
        {
            _built++;
            var node = parent.CreateChild("spark");
            // Gives each spark a counter, which the tests reach through Require.
            node.Add<Hooks>();
            return node;
        });
    }

    [Fact]
    public void Taking_reuses_a_returned_instance_and_runs_the_hooks()
    {
        var first = _pool.Take("spark", _parent);
        var hooks = first.Require<Hooks>();
        Assert.Equal(1, hooks.Taken);
        Assert.Same(_parent, first.Parent);

        _pool.Return(first);
        Assert.False(first.Active);
        Assert.Equal(1, hooks.Returned);

        // The returned node comes back active and its hook runs a second time, while the factory
        // count stays at one.
        var again = _pool.Take("spark", _parent);
        Assert.Same(first, again);
        Assert.True(again.ActiveInTree);
        Assert.Equal(2, hooks.Taken);
        Assert.Equal(1, _built);

        // The only spark is lent out now, so the pool has to build another.
        _pool.Take("spark", _parent);
        Assert.Equal(2, _built);
    }

    [Fact]
    public void Returning_twice_or_returning_a_stranger_throws_a_clear_error()
    {
        var spark = _pool.Take("spark", _parent);
        _pool.Return(spark);
        // A second return must fail, since otherwise one node could be lent to two users at once.
        var twice = Assert.Throws<InvalidOperationException>(() => _pool.Return(spark));
        Assert.Contains("twice", twice.Message);

        // This node was created directly and never lent, so the message has to differ from the one
        // for a double return.
        var stranger = Assert.Throws<InvalidOperationException>(() => _pool.Return(_parent));
        Assert.Contains("did not come from this pool", stranger.Message);

        Assert.Throws<ArgumentException>(() => _pool.Take("unknown", _parent));
    }

    [Fact]
    public void An_instance_destroyed_while_lent_is_replaced_by_a_new_one()
    {
        var spark = _pool.Take("spark", _parent);
        // The spark is a child of this node and is destroyed with it while still on loan.
        _parent.Destroy();
        // Returning the destroyed spark is accepted without an error, but it must not be lent
        // again.
        _pool.Return(spark);
        var parent = _engine.Runtime.CreateNode("effects-2");
        var fresh = _pool.Take("spark", parent);
        Assert.NotSame(spark, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    public void Dispose() => _engine.Dispose();

    private sealed class Hooks : Behavior, IPooled
    {
        public int Taken { get; private set; }

        public int Returned { get; private set; }

        public void OnTaken() => Taken++;

        public void OnReturned() => Returned++;
    }
}
