namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame meets the GPU's right-handed one. World positions,
/// normals and the light stay left-handed everywhere (the shader lights in world space); only the view
/// matrix flips Z, so the camera looks down -Z as OpenGL expects, and the projection flips it back. The
/// picture does not mirror, so front faces still wind clockwise on screen: indices are reversed on upload to
/// match OpenGL's counter-clockwise front.
/// </summary>
internal static class GpuSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → right-handed eye space (row vectors).</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => worldToCamera * FlipZ;

    /// <summary>Right-handed eye space → clip space (row vectors); same clip result as the engine's projection.</summary>
    public static Matrix4x4 Projection(Matrix4x4 engineProjection) => FlipZ * engineProjection;

    /// <summary>Raylib's Matrix is column-vector (translation in the last column): the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Corner order for a triangle (a, b, c) so that OpenGL sees the engine's front face as front.</summary>
    public static void Wind(int a, int b, int c, out int first, out int second, out int third)
    {
        first = a;
        second = c;
        third = b;
    }
}
