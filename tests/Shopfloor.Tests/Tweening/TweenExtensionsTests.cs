/*
 * Starts one tween through each of several extension methods on transforms, a camera and a
 * material, then steps a headless host to the end of their shared half second. The tweens run
 * together, three of them on the same object, so the final checks also show that they do not
 * disturb one another.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenExtensionsTests
{
    [Fact]
    public void Each_extension_drives_its_own_property_to_the_target()
    {
        using var host = new HeadlessHost();
        var van = new GameObject("van", new GameObject("road").transform);
        // The parent sits at x = 10, so the world target of 12 must end as local x = 2; a mix-up
        // of the two spaces would show.
        van.transform.parent!.position = new Vector3(10f, 0f, 0f);
        var hand = new GameObject("hand");
        var camera = new GameObject("camera").AddComponent<Camera>();
        var material = new Material("text", Color.White);

        van.transform.MoveTo(new Vector3(12f, 1f, 0f), 0.5f);
        hand.transform.LocalMoveYTo(0.2f, 0.5f);
        hand.transform.ScaleTo(new Vector3(2f, 3f, 4f), 0.5f);
        hand.transform.LocalRotateTo(new Vector3(0f, 90f, 0f), 0.5f);
        camera.OrthoSizeTo(8f, 0.5f);
        material.ColorTo(new Color(1f, 160f / 255f, 0f), 0.5f);
        host.Step(10);
        // Moving one axis leaves the others to whoever else moves the object.
        hand.transform.localPosition = hand.transform.localPosition with { X = 7f };
        // 10 + 20 steps make 30, which is 0.5 s at 60 steps a second.
        host.Step(20);

        Assert.Equal(new Vector3(12f, 1f, 0f), van.transform.position);
        Assert.Equal(new Vector3(2f, 1f, 0f), van.transform.localPosition);
        Assert.Equal(new Vector3(7f, 0.2f, 0f), hand.transform.localPosition);
        Assert.Equal(new Vector3(2f, 3f, 4f), hand.transform.localScale);
        Assert.Equal(90f, hand.transform.localEulerAngles.Y, 3);
        Assert.Equal(8f, camera.orthographicSize);
        Assert.Equal(new Color(1f, 160f / 255f, 0f), material.color);
    }
}
