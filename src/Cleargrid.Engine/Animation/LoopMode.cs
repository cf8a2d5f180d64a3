namespace Cleargrid.Engine.Animation;

public enum LoopMode
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards, so the value swings between start and end.</summary>
    Reverse,
}
