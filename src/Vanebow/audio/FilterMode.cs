/*
 * Selects the response Biquad.Set computes; None passes samples through unchanged.
 */
namespace Vanebow.Audio;

public enum FilterMode
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
