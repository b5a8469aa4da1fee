namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>The OpenGL enum values the framebuffer blits pass straight to GL (rlgl has no names for them).</summary>
internal static class GlEnums
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x100;
}
