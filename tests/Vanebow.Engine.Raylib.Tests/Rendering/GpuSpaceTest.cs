/*
 * Checks the conversions from the engine's matrices and triangle winding to those of OpenGL and
 * raylib. It is plain arithmetic on fixed values and needs no window.
 */
using Vanebow.Engine.Raylib.Rendering;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

public class GpuSpaceTest
{
    private static readonly Matrix4x4 View =
        Matrix4x4.CreateTranslation(-1, -2, -3) * Matrix4x4.CreateFromQuaternion(Quat.Euler(20, 30, 0));

    /// <summary>
    /// Vectors multiply from the left, so the 1 ending the third row copies view z into w: depth 10
    /// gives z 9.5 and w 10.
    /// </summary>
    private static readonly Matrix4x4 Projection = new(
        1.5f, 0, 0, 0,
        0, 2f, 0, 0,
        0, 0, 1.01f, 1,
        0, 0, -0.6f, 0);

    [Fact]
    public void FlipInTheViewIsUndoneByTheProjection()
    {
        var engine = View * Projection;
        // Both conversions carry the flip and it cancels in the product, so changing one alone
        // breaks this.
        var gpu = GpuSpace.View(View) * GpuSpace.Projection(Projection);

        var p = new Vector4(4, -1, 9, 1);
        Assert.Equal(Vector4.Transform(p, engine), Vector4.Transform(p, gpu));
    }

    [Fact]
    public void GpuEyeSpaceLooksDownMinusZ()
    {
        // A point straight ahead of an identity camera ends up at negative eye z, as OpenGL expects.
        var eye = Vector3.Transform(new Vector3(0, 0, 5), GpuSpace.View(Matrix4x4.Identity));

        Assert.Equal(new Vector3(0, 0, -5), eye);
    }

    [Fact]
    public void RaylibMatricesAreTransposed()
    {
        var m = Matrix4x4.CreateTranslation(7, 8, 9);

        var r = GpuSpace.ToRaylib(m);

        // Translation sits in the fourth row, M41 to M43, before transposing, and in the fourth
        // column after it.
        Assert.Equal(7f, r.M14);
        Assert.Equal(8f, r.M24);
        Assert.Equal(9f, r.M34);
    }

    [Fact]
    public void WindingIsReversedForOpenGl()
    {
        GpuSpace.Wind(1, 2, 3, out int a, out int b, out int c);

        Assert.Equal((1, 3, 2), (a, b, c));
    }
}
