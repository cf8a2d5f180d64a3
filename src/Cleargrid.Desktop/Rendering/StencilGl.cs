namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// The few stencil calls that the drawing library does not offer, taken from the same OpenGL context it draws
/// with: first the function pointers the library itself loaded, else the system's OpenGL library (stencil
/// calls are OpenGL 1.0, exported everywhere). Null when neither is there; masks then clip nothing.
/// </summary>
internal sealed unsafe class StencilGl
{
    private const uint StencilTest = 0x0B90;
    private const uint StencilBufferBit = 0x0400;
    private const uint Keep = 0x1E00;
    private const uint Increment = 0x1E02;
    private const uint Decrement = 0x1E03;
    private const uint Never = 0x0200;

    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<uint, int, uint, void> _stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> _stencilOp;
    private readonly delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    private readonly delegate* unmanaged<int, void> _clearStencil;
    private readonly delegate* unmanaged<uint, void> _clear;

    private StencilGl(Func<string, nint> find)
    {
        _enable = (delegate* unmanaged<uint, void>)find("glEnable");
        _disable = (delegate* unmanaged<uint, void>)find("glDisable");
        _stencilFunc = (delegate* unmanaged<uint, int, uint, void>)find("glStencilFunc");
        _stencilOp = (delegate* unmanaged<uint, uint, uint, void>)find("glStencilOp");
        _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)find("glColorMask");
        _clearStencil = (delegate* unmanaged<int, void>)find("glClearStencil");
        _clear = (delegate* unmanaged<uint, void>)find("glClear");
    }

    /// <summary>Call with the window open, so that the library's pointers are loaded.</summary>
    public static StencilGl? Load()
    {
        if (GlEntryPoints.OfWindowLibrary() is { } library && TryCreate(library) is { } loaded)
        {
            return loaded;
        }

        return GlEntryPoints.OfSystemLibraries().Select(TryCreate).FirstOrDefault(found => found is not null);
    }

    /// <summary>Clears the stencil to zero inside the scissor rectangle.</summary>
    public void Clear()
    {
        _clearStencil(0);
        _clear(StencilBufferBit);
    }

    /// <summary>Tests each drawn pixel against <paramref name="reference"/>; <paramref name="compare"/> is 1 to 8, never to always.</summary>
    public void Test(int compare, int reference)
    {
        _enable(StencilTest);
        _stencilFunc(Never + (uint)(Math.Clamp(compare, 1, 8) - 1), reference, 0xFF);
        _stencilOp(Keep, Keep, Keep);
    }

    public void Off() => _disable(StencilTest);

    /// <summary>
    /// From now on draws change only the stencil: where it equals <paramref name="reference"/>, by one up
    /// (<paramref name="up"/>) or down.
    /// </summary>
    public void BeginShapeWrite(int reference, bool up)
    {
        _enable(StencilTest);
        _stencilFunc(Never + 2, reference, 0xFF);
        _stencilOp(Keep, Keep, up ? Increment : Decrement);
        _colorMask(0, 0, 0, 0);
    }

    public void EndShapeWrite() => _colorMask(1, 1, 1, 1);

    private static StencilGl? TryCreate(Func<string, nint> find)
    {
        string[] needed = ["glEnable", "glDisable", "glStencilFunc", "glStencilOp", "glColorMask", "glClearStencil", "glClear"];
        foreach (var name in needed)
        {
            if (find(name) == 0)
            {
                return null;
            }
        }

        return new StencilGl(find);
    }
}
