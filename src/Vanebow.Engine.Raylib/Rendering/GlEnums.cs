namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>The OpenGL enum values passed straight to GL (rlgl has no names for them).</summary>
internal static class GlEnums
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x100;

    // Framebuffers, textures, pixel transfers and fences of the window's read-back.
    public const uint Framebuffer = 0x8D40;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Texture2D = 0x0DE1;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;
    public const int Nearest = 0x2600;
    public const int Rgba8 = 0x8058;
    public const uint Bgra = 0x80E1;
    public const uint UnsignedByte = 0x1401;
    public const uint UnsignedInt8888Rev = 0x8367;
    public const uint PackAlignment = 0x0D05;
    public const uint SyncGpuCommandsComplete = 0x9117;
    public const uint WaitFailed = 0x911D;
}
