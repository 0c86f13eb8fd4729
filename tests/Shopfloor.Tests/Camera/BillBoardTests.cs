/*
 * Checks that a BillBoard matches the camera's world rotation, and that it does so on frames
 * divisible by five. The sign hangs under a shelf turned 30 degrees, so copying the camera's local
 * rotation would not pass.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.CameraControl;

public class BillBoardTests
{
    [Theory]
    [InlineData(6, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 15)]
    public void A_billboard_takes_the_cameras_turn_on_the_next_frame_that_is_a_multiple_of_five(int turnFrame, int followFrame)
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("CameraRig");
        rig.transform.eulerAngles = new Vector3(-50f, 0f, 0f);
        var cam = new GameObject("Main Camera", rig.transform).AddComponent<Camera>();
        var holder = new GameObject("Shelf");
        holder.transform.eulerAngles = new Vector3(0f, 30f, 0f);
        var sign = new GameObject("Sign", holder.transform).AddComponent<BillBoard>();

        host.Step(turnFrame - 1);
        Assert.True(Faces(sign.transform, cam.transform), "the billboard did not face the camera before the turn");
        rig.transform.eulerAngles = new Vector3(-35f, 20f, 0f);
        // The rig turns just before turnFrame runs. Turned before frame 6, the sign stays behind
        // on 6 to 9 and follows on 10; turned before frame 10, it follows at once and this loop is
        // empty.
        for (int frame = turnFrame; frame < followFrame; frame++)
        {
            host.Step();
            Assert.False(Faces(sign.transform, cam.transform), $"the billboard turned on frame {frame}");
        }
        host.Step();
        Assert.True(Faces(sign.transform, cam.transform), $"the billboard did not turn on frame {followFrame}");
    }

    /// <summary>
    /// Forward and up together fix a rotation; forward alone would let a rolled sign pass.
    /// </summary>
    private static bool Faces(Transform sign, Transform camera) =>
        Vector3.Distance(sign.forward, camera.forward) < 1e-4f && Vector3.Distance(sign.up, camera.up) < 1e-4f;
}
