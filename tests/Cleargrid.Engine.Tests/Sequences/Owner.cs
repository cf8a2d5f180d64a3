using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.Tests.Sequences;

/// <summary>A behaviour that only owns timed sequences and delayed calls.</summary>
public sealed class Owner : Behavior
{
}
