/*
 * Names the noise colours; NoiseSpec uses White unless told otherwise.
 */
namespace Vanebow.Audio;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
