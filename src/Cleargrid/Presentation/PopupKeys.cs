using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;

namespace Cleargrid.Presentation;

/// <summary>
/// The keys of a popup, on the node that is shown with it: Enter or Space presses its main button, Esc its
/// close button (when it has one). While it is up no other key reaches the game below, except F11, which is
/// the window's.
/// </summary>
public sealed class PopupKeys : Behavior, IKeyTarget
{
    public Button? mainButton;

    public Button? closeButton;

    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Enter or Key.Space:
                mainButton?.Click();
                break;
            case Key.Escape:
                closeButton?.Click();
                break;
        }

        return key != Key.F11;
    }
}
