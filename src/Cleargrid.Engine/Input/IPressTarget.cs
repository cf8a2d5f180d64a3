namespace Cleargrid.Engine.Input;

/// <summary>A behaviour that takes pointer presses on its node's <see cref="UI.UiRect"/>.</summary>
public interface IPressTarget
{
    /// <summary>The pointer went down on this element (the topmost taking input under it).</summary>
    void Press(PointerEvent pointer);

    /// <summary>The pointer that went down on this element went up, wherever it is now.</summary>
    void Release(PointerEvent pointer);
}
