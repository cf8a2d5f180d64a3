/*
 * Chooses a label's text alignment; the zero value is Left, but SceneKit.Label defaults to Center.
 */
namespace Cleargrid.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
