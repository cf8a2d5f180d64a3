namespace Cleargrid.Engine.Input;

/// <summary>A behaviour that answers key presses. The topmost active one in drawing order is asked first.</summary>
public interface IKeyTarget
{
    /// <summary>True when the key was used (or is kept from what lies below, as an open popup does); false passes it on.</summary>
    bool OnKey(Key key);
}
