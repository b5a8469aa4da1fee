namespace Vanebow.Engine.Rendering;

/// <summary>What a texture shows outside its 0..1 coordinates.</summary>
public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
