namespace Cleargrid.Engine.UI;

/// <summary>
/// How an image inside a <see cref="UiMask"/> is tested against the mask, read from the material value
/// <see cref="Material.StencilCompareProperty"/>. The numbers are stored in materials and must not change.
/// </summary>
public enum StencilCompare
{
    /// <summary>No value set: an image inside a mask is drawn only inside it.</summary>
    Unset = 0,
    Never = 1,
    Less = 2,

    /// <summary>Drawn only where the enclosing masks drew: the usual clipping.</summary>
    Equal = 3,
    LessEqual = 4,
    Greater = 5,

    /// <summary>Drawn only where the innermost enclosing mask did not draw.</summary>
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
