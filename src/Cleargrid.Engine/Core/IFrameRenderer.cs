using Cleargrid.Engine.Graphics;

namespace Cleargrid.Engine.Core;

/// <summary>Draws the object tree; it reads the tree and never changes it.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);

    /// <summary>Pictures about to be shown: the renderer may start making them now, on other threads, and returns at once.</summary>
    void Prepare(IEnumerable<Sprite> sprites);
}
