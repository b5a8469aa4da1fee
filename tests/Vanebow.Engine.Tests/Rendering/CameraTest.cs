/*
 * Checks how Camera converts between world, viewport and screen points, rays and matrices, and
 * which camera Camera.main picks. A test opens a TestHost, builds its camera with NewCamera and
 * compares the result with hand-worked numbers or with the opposite conversion. Poses feeds the
 * round-trip and matrix tests with cameras that are moved and turned. Camera.main is a static
 * lookup, so the host has to be open before a camera is made, and its disposal is what clears the
 * cameras for the next test.
 */
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Tests.Rendering;

public class CameraTest
{
    /// <summary>
    /// The host parameter is unused; it asks callers to have a TestHost open before objects are
    /// created. The fixed 540 × 960 screen gives the numbers used below: centre (270, 480) and
    /// aspect 540 / 960 = 0.5625. The camera is tagged, which matters to the Camera.main tests.
    /// </summary>
    private static Camera NewCamera(TestHost _, Vector3 position, Vector3 euler, float fov = 60f)
    {
        Screen.SetSize(540, 960, 96);
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return cam;
    }

    [Fact]
    public void PointStraightAheadOfAnIdentityCameraLandsInTheScreenCentre()
    {
        using var h = new TestHost();
        var cam = NewCamera(h, Vector3.Zero, Vector3.Zero);

        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 10));

        Assert.Equal(270f, s.X, 3);
        Assert.Equal(480f, s.Y, 3);
        // Z of a screen point is the distance along the camera's forward axis in world units, not
        // a 0 to 1 depth.
        Assert.Equal(10f, s.Z, 4);
    }

    [Theory]
    [InlineData(3f, 0f, true, null)]   // +X right
    [InlineData(-3f, 0f, false, null)] // -X left
    [InlineData(0f, 2f, null, true)]   // +Y up (screen origin bottom-left)
    [InlineData(0f, -2f, null, false)]
    public void AxesFollowTheLeftHandedYUpFrame(float x, float y, bool? rightHalf, bool? topHalf)
    {
        using var h = new TestHost();
        var cam = NewCamera(h, Vector3.Zero, Vector3.Zero);

        // With a 60° field of view the half height at distance 10 is 10 × tan(30°) = 5.77 and the
        // half width 5.77 × 0.5625 = 3.25, so offsets of 3 and 2 stay on screen.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 10));

        // A null expectation skips the axis on which the point sits exactly at the centre, where
        // neither half would be right.
        if (rightHalf is bool r) Assert.Equal(r, s.X > 270f);
        if (topHalf is bool t) Assert.Equal(t, s.Y > 480f);
    }

    [Fact]
    public void TopEdgeOfTheFieldOfViewIsTheTopOfTheScreen()
    {
        using var h = new TestHost();
        var cam = NewCamera(h, Vector3.Zero, Vector3.Zero, fov: 90f);

        // tan(45°) = 1: at distance 10 the top edge is 10 units up; the side edge is aspect × 10.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        // 10 × 540 / 960 = 5.625 units to the side. Reaching the right edge there shows that the
        // field of view is the vertical angle and the width follows from the aspect.
        var side = cam.WorldToScreenPoint(new Vector3(10f * 540 / 960, 0, 10));

        Assert.Equal(960f, top.Y, 2);
        Assert.Equal(540f, side.X, 2);
    }

    [Fact]
    public void YawedCameraSeesAlongItsForward()
    {
        using var h = new TestHost();
        var cam = NewCamera(h, new Vector3(1, 2, 3), new Vector3(0, 90, 0));

        // The point is 10 units along +X from the camera at (1, 2, 3), so it must land in the
        // centre at depth 10.
        var s = cam.WorldToScreenPoint(new Vector3(11, 2, 3));
        // Yaw 90 turns forward to +X and right to -Z.
        var right = cam.WorldToScreenPoint(new Vector3(11, 2, 0));

        Assert.Equal(270f, s.X, 3);
        Assert.Equal(480f, s.Y, 3);
        Assert.Equal(10f, s.Z, 4);
        Assert.True(right.X > 270f);
    }

    /// <summary>
    /// Camera position, camera Euler angles and a world point that must lie in front of that
    /// camera. In the second pose the offset is (-2, -12, 13) and forward is about (0, -0.77,
    /// 0.64), which gives a depth of about 17.6.
    /// </summary>
    public static IEnumerable<object[]> Poses => new[]
    {
        new object[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, -2, 7) },
        new object[] { new Vector3(0, 12, -9), new Vector3(50, 0, 0), new Vector3(-2, 0, 4) },
        new object[] { new Vector3(3, 5, 1), new Vector3(20, 135, 0), new Vector3(9, 1, -6) },
        new object[] { new Vector3(-4, 2, 8), new Vector3(-10, 250, 15), new Vector3(-10, 4, 6) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughTheScreenPointOfAWorldPointPassesThroughIt(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var h = new TestHost();
        var cam = NewCamera(h, camPos, camEuler, fov: 50f);

        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "test point must be in front of the camera");
        var ray = cam.ScreenPointToRay(screen);

        // Splits the offset from the ray origin into a part along the ray and a remainder at right
        // angles to it. The length of the remainder is the ray's distance from the point, which
        // holds only for a unit direction.
        var toPoint = world - ray.origin;
        float along = Vector3.Dot(toPoint, ray.direction);
        var miss = toPoint - ray.direction * along;
        Assert.True(along > 0);
        Assert.True(miss.Length() < 1e-3f, $"ray misses the point by {miss.Length()}");
        // The ray starts on the near plane rather than at the camera position.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - camPos, cam.transform.forward), 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ViewportToWorldPointUndoesWorldToViewportPoint(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var h = new TestHost();
        var cam = NewCamera(h, camPos, camEuler);

        var back = cam.ViewportToWorldPoint(cam.WorldToViewportPoint(world));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void MatricesAgreeWithTheConversions(Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        using var h = new TestHost();
        var cam = NewCamera(h, camPos, camEuler);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second; swapping them gives a different transform.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        var vp = cam.WorldToViewportPoint(world);

        // Clip W carries the view depth that the viewport point reports as Z. Dividing by it gives
        // -1 to 1, and × 0.5 + 0.5 moves that to the viewport's 0 to 1.
        Assert.Equal(vp.Z, clip.W, 3);
        Assert.Equal(vp.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
    }

    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(200f, 1f)]
    public void DepthRunsFromMinusOneAtNearToOneAtFar(float distance, float ndcZ)
    {
        using var h = new TestHost();
        var cam = NewCamera(h, Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;

        // The point is given directly in camera space, where forward is +Z, so no view matrix is
        // needed. The divide by W matters: at distance 200, clip Z must itself be 200 to give 1.
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), cam.projectionMatrix);

        Assert.Equal(ndcZ, clip.Z / clip.W, 4);
    }

    [Fact]
    public void OrthographicCameraMapsItsSizeToTheScreenEdges()
    {
        using var h = new TestHost();
        var cam = NewCamera(h, new Vector3(0, 0, -5), Vector3.Zero);
        cam.orthographic = true;
        cam.orthographicSize = 4f;

        // orthographicSize is half the view height, so y = 4 is the top edge whatever the depth.
        var top = cam.WorldToViewportPoint(new Vector3(0, 4, 20));
        var ray = cam.ViewportPointToRay(new Vector3(0.25f, 0.5f, 0));

        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(Vec.Forward, ray.direction);
        // Viewport x 0.25 is halfway from the centre to the left edge: half width 4 × 0.5625 =
        // 2.25, so the origin is at -1.125. Parallel rays differ in origin, not in direction.
        Assert.Equal(-4f * 540 / 960 * 0.5f, ray.origin.X, 4);
    }

    [Fact]
    public void MainPrefersTheTaggedCameraAndSkipsDisabledOnes()
    {
        using var h = new TestHost();
        var plain = new GameObject("ui cam").AddComponent<Camera>();
        // An untagged camera serves as the fallback while no tagged one is usable.
        Assert.Same(plain, Camera.main);

        var tagged = NewCamera(h, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(plain, Camera.main);

        // Deactivating the object must rule a camera out just as disabling the component does.
        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void DestroyedAndResetWorldCamerasAreNotMain()
    {
        // Declared outside the host so that a reference to the camera outlives its world; holding
        // it must not keep the camera as main.
        Camera stale;
        using (var h = new TestHost())
        {
            stale = NewCamera(h, Vector3.Zero, Vector3.Zero);
            Assert.Same(stale, Camera.main);
        }
        using (var h = new TestHost())
        {
            Assert.Null(Camera.main);
            var cam = NewCamera(h, Vector3.Zero, Vector3.Zero);
            EngineObject.Destroy(cam.gameObject);
            // The check follows a full step, so it does not say what Camera.main returns between
            // Destroy and that step.
            h.Step();
            Assert.Null(Camera.main);
        }
    }
}
