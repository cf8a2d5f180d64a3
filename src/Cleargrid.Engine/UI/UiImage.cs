using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Engine.UI;

/// <summary>A picture filling its node's <see cref="UiRect"/>, tinted by <see cref="Color"/>.</summary>
public class UiImage : Behavior
{
    private Material? _owned;

    public Sprite? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The opacity, kept in the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Takes pointer presses, so that elements under it do not get them.</summary>
    public bool BlocksTouch { get; set; }

    /// <summary>The material as assigned; several images may share it.</summary>
    public Material? Material { get; set; }

    /// <summary>The material the renderer draws this image with; kinds of image that draw differently replace it.</summary>
    public virtual Material? DrawMaterial => Material;

    /// <summary>This image's own copy of its material, made on first use, so that changing it changes no other image.</summary>
    public Material OwnMaterial()
    {
        if (_owned is null || !ReferenceEquals(Material, _owned))
        {
            _owned = Material?.Clone() ?? new Material("image");
            Material = _owned;
        }

        return _owned;
    }
}
