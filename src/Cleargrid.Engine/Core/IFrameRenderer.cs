using Cleargrid.Engine.Graphics;

namespace Cleargrid.Engine.Core;

/// <summary>Draws the object tree; it reads the tree and never changes it.</summary>
public interface IFrameRenderer
{
    void Render(Runtime runtime);

    /// <summary>Pictures about to be shown: the renderer may start making them now, on other threads, and returns at once.</summary>
    void Prepare(IEnumerable<Sprite> sprites);

    /// <summary>
    /// How wide <paramref name="text"/> is drawn at <paramref name="fontSize"/>, in the units of the font size: what a
    /// box sized by its text needs. A renderer without fonts answers with <see cref="TextEstimate"/>.
    /// </summary>
    float TextWidth(string text, float fontSize) => TextEstimate.Width(text, fontSize);
}
