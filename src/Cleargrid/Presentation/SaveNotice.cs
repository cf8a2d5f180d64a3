using System.Numerics;
using Cleargrid.Art;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;

namespace Cleargrid.Presentation;

/// <summary>
/// A quiet line at the top of the screen for as long as the game's saves fail (a read-only data folder, a full
/// disk): the player is told once, and not on every move, that what they play is not being kept. It follows the
/// store's own news of a failed save and of the save that works again.
/// </summary>
public sealed class SaveNotice : Behavior
{
    public const string Name = "save-notice";

    public const string Message = "Progress is not being saved";

    /// <summary>Between the best score and the settings control.</summary>
    public static readonly Vector2 Position = new(95f, 858f);

    public UiLabel? Label { get; set; }

    /// <summary>Builds the notice under <paramref name="header"/>, hidden until a save fails.</summary>
    public static SaveNotice Build(Node header)
    {
        ArgumentNullException.ThrowIfNull(header);
        var notice = header.CreateChild(Name).Add<SaveNotice>();
        notice.Label = SceneKit.Label(notice.Node, "text", Message, 36f, Palette.Accent.WithAlpha(0.9f), Position, new Vector2(560f, 60f));
        notice.Label.Node.Active = false;
        return notice;
    }

    protected override void OnActivated()
    {
        Store.SaveFailingChanged += Follow;
        Follow();
    }

    protected override void OnDeactivated() => Store.SaveFailingChanged -= Follow;

    private void Follow() => Label!.Node.Active = Store.SaveFailing;
}
