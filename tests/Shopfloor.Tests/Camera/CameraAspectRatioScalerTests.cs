/*
 * Checks how the orthographic size is corrected for the screen's shape, first on a bare camera and
 * then in the real store, where the camera controller must take the corrected size as its
 * zoomed-out limit.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.CameraControl;

public class CameraAspectRatioScalerTests
{
    /// <summary>
    /// The size grows by zoomFactor * (reference aspect / screen aspect - 1). For 1080 x 2340 that
    /// is 0.8 / 0.4615 - 1 = 0.7333, giving 15.7333, or 16.4667 with a factor of 2. A wider screen
    /// makes it smaller, and a zero in the reference leaves 15.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1080f, 1350f, 1, 15.7333f)]
    [InlineData(1080, 1920, 1080f, 1350f, 1, 15.4222f)]
    [InlineData(1080, 1350, 1080f, 1350f, 1, 15f)]
    [InlineData(1000, 1000, 1080f, 1350f, 1, 14.8f)]
    [InlineData(1080, 2340, 1080f, 1350f, 2, 16.4667f)]
    [InlineData(1000, 1000, 1000f, 1000f, 1, 15f)]
    [InlineData(1080, 2340, 0f, 1350f, 1, 15f)]
    [InlineData(1080, 2340, 1080f, 0f, 1, 15f)]
    public void At_start_the_size_is_corrected_once_for_the_screen_against_the_reference(
        int width, int height, float referenceWidth, float referenceHeight, int zoomFactor, float expected)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 15f;
        var scaler = cam.AddComponent<CameraAspectRatioScaler>();
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.zoomFactor = zoomFactor;
        host.Step();
        Assert.Equal(expected, cam.orthographicSize, 3);

        // Swapping width and height after the first frame must change nothing, since the
        // correction is made once.
        host.Engine.SetScreenSize(height, width);
        host.Step(2);
        Assert.Equal(expected, cam.orthographicSize, 3);
    }

    [Fact]
    public void In_the_store_the_controller_zooms_between_the_sizes_the_scaler_corrected()
    {
        using var host = GameHost.Boot(width: 1080, height: 2340);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Play, 600), "the first day never opened");
        host.Step(CameraScene.ZoomFrames);
        var cam = Camera.main!;
        Assert.Equal(15.7333f, cam.orthographicSize, 3);

        var centre = new Vector2(540f, 1170f);
        // Spreading from 100 to 3000 pixels asks for far more zoom than there is, so the size
        // lands on the near limit, measured down from the corrected 15.7333.
        host.Engine.Input.Queue.SetTouches(CameraScene.Fingers(centre, 100f, 2));
        host.Step();
        host.Engine.Input.Queue.SetTouches(CameraScene.Fingers(centre, 3000f, 2));
        host.Step();
        Assert.Equal(15.7333f - MainScene.ConstructionZoomDepth, cam.orthographicSize, 3);
    }
}
