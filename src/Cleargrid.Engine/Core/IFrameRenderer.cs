namespace Cleargrid.Engine.Core;

/// <summary>Draws the object tree; it reads the tree and never changes it.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
