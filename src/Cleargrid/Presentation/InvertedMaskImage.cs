using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// An image drawn only outside the mask that encloses it: a veil with a hole where the mask's shape is.
/// Outside any mask it draws like a plain image.
/// </summary>
public sealed class InvertedMaskImage : UiImage
{
    private readonly Material _noValues = new("image");

    private readonly Material _drawMaterial = new("inverted-mask-image");

    /// <summary>The plain image's material, kept in step with it, with the mask test turned to not-equal.</summary>
    public override Material DrawMaterial
    {
        get
        {
            _drawMaterial.CopyValuesFrom(Material ?? _noValues);
            _drawMaterial.SetInt(Material.StencilCompareProperty, (int)StencilCompare.NotEqual);
            return _drawMaterial;
        }
    }
}
