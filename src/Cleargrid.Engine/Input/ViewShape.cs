namespace Cleargrid.Engine.Input;

/// <summary>Which way up the view stands: upright (9:16) or on its side (16:9).</summary>
public enum ViewShape
{
    Portrait,
    Landscape,
}
