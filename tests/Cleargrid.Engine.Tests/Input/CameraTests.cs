/*
 * Fits a Camera to windows of several sizes and checks the view it picks, the bars around it and
 * when a change of shape is announced. No engine is needed, because the camera works from the
 * window size alone.
 */
using System.Numerics;
using Cleargrid.Engine.Input;

namespace Cleargrid.Engine.Tests.Input;

public sealed class CameraTests
{
    /// <summary>
    /// A square counts as portrait: 400 high gives 400 * 9 / 16 = 225 wide, with bars of 87.5. One
    /// pixel wider turns it to landscape, where 401 wide gives 225.5625 high.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, ViewShape.Portrait, 0f, 0f, 540f, 960f)]
    [InlineData(400f, 400f, ViewShape.Portrait, 87.5f, 0f, 225f, 400f)]
    [InlineData(1920f, 1080f, ViewShape.Landscape, 0f, 0f, 1920f, 1080f)]
    [InlineData(1920f, 1200f, ViewShape.Landscape, 0f, 60f, 1920f, 1080f)]
    [InlineData(401f, 400f, ViewShape.Landscape, 0f, 87.21875f, 401f, 225.5625f)]
    public void A_window_gets_the_view_of_its_shape_letterboxed(float w, float h, ViewShape shape, float x, float y, float vw, float vh)
    {
        var camera = new Camera();
        camera.FitWindow(w, h);
        Assert.Equal(shape, camera.Shape);
        Assert.Equal(new Viewport(x, y, vw, vh), camera.Viewport);

        // The view's corners are the reference screen's, upright or turned on its side.
        var corner = camera.ScreenToWorld(new Vector2(x + vw, y));
        // Landscape swaps the two halves. The corner tested is the top right, where screen y is
        // smallest but world y is largest.
        var (halfWide, halfHigh) = shape == ViewShape.Portrait ? (Camera.ViewWidth / 2f, Camera.ViewHeight / 2f) : (Camera.ViewHeight / 2f, Camera.ViewWidth / 2f);
        Assert.Equal(halfWide, corner.X, 3);
        Assert.Equal(halfHigh, corner.Y, 3);
    }

    [Fact]
    public void The_shape_change_is_told_once_each_time_the_window_turns()
    {
        var camera = new Camera();
        var told = new List<ViewShape>();
        camera.ShapeChanged += told.Add;
        camera.FitWindow(540f, 960f);
        camera.FitWindow(1920f, 1080f);
        camera.FitWindow(1280f, 720f);
        camera.FitWindow(800f, 800f);
        // The first fit is silent because it brings no change, and 1280 by 720 because the view is
        // already landscape. The square then turns it back to portrait.
        Assert.Equal([ViewShape.Landscape, ViewShape.Portrait], told);
    }
}
